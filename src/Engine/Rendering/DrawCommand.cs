namespace Engine;

/// <summary>One thing drawn in a frame, in screen pixels.</summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Rect Destination,
    Color Color,
    Texture2D? Texture = null,
    Rect Source = default,
    string? Text = null,
    float FontSize = 0,
    Font? Font = null,
    float Rotation = 0,
    int Queue = 0);
