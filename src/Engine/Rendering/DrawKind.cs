namespace Engine;

public enum DrawKind
{
    /// <summary>A filled rectangle.</summary>
    Rect,

    /// <summary>A rectangle outline.</summary>
    RectOutline,

    /// <summary>A textured quad: the source rectangle of a texture drawn into the destination.</summary>
    Texture,

    /// <summary>A line of text; the destination's height is the line height.</summary>
    Text,

    /// <summary>A line segment from the destination's position to position plus size.</summary>
    Line,

    /// <summary>A batch of quads of one texture (or untextured, solid colour) drawn in one go: <see cref="DrawList.QuadsOf"/>.</summary>
    Quads,

    /// <summary>A camera's 3D pass: <see cref="DrawList.PassOf"/> gives its view and <see cref="DrawList.MeshesOf"/> what it draws.</summary>
    Scene,
}
