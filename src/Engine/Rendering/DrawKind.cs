namespace Engine;

public enum DrawKind
{
    /// <summary>A filled rectangle.</summary>
    Rect,

    /// <summary>A rectangle outline.</summary>
    RectOutline,

    /// <summary>A textured quad: the source rectangle of a texture drawn into the destination.</summary>
    Texture,

    /// <summary>A line of text.</summary>
    Text,

    /// <summary>A line segment from the destination's position to position plus size.</summary>
    Line,
}
