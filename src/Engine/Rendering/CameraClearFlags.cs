namespace Engine;

/// <summary>What a camera clears in its viewport before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (the background) and depth; there is no sky, so it clears like <see cref="SolidColor"/>.</summary>
    Skybox = 1,

    /// <summary>Colour (the background) and depth.</summary>
    SolidColor = 2,

    /// <summary>Depth only: the view draws over what earlier cameras drew.</summary>
    Depth = 3,

    /// <summary>Nothing.</summary>
    Nothing = 4,
}
