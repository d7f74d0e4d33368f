namespace Engine;

/// <summary>A transform property an animation curve drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,

    /// <summary>Euler angles in degrees.</summary>
    LocalEulerAngles,

    LocalScale,
}
