namespace Engine;

/// <summary>One thing drawn in a frame, in screen pixels.</summary>
/// <param name="Clip">When its width is above zero, drawing is cut to this rectangle.</param>
/// <param name="QuadStart">First quad of a <see cref="DrawKind.Quads"/> command in <see cref="DrawList.Quads"/>.</param>
/// <param name="Tag">What drew the command (label or panel name), for tests and debugging.</param>
/// <param name="Material">The material a batch of quads draws with (null: the plain textured default).</param>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Rect Destination,
    Color Color,
    Texture? Texture = null,
    Rect Source = default,
    string? Text = null,
    float FontSize = 0,
    Font? Font = null,
    float Rotation = 0,
    int Queue = 0,
    Rect Clip = default,
    int QuadStart = 0,
    int QuadCount = 0,
    string? Tag = null,
    Material? Material = null)
{
    public bool IsClipped => Clip.Width > 0;
}
