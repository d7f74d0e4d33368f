namespace Engine;

/// <summary>
/// An off-screen colour and depth target a camera can draw into (<see cref="Camera.TargetTexture"/>); a
/// <see cref="UI.UITexture"/> or <see cref="UI.RawImage"/> showing it draws what the camera drew this frame.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string? name = null) : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    public override int Width { get; }

    public override int Height { get; }
}
