namespace Engine;

/// <summary>An off-screen colour and depth target a camera can draw into (<see cref="Camera.TargetTexture"/>).</summary>
public sealed class RenderTexture : EngineObject
{
    public RenderTexture(int width, int height, string? name = null) : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }
}
