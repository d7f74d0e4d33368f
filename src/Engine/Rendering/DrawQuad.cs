namespace Engine;

/// <summary>
/// One quad of a <see cref="DrawKind.Quads"/> command: the source rectangle of the command's texture drawn into
/// the destination, turned by <see cref="Rotation"/> degrees (clockwise on screen) about the destination's top-left.
/// </summary>
/// <param name="Tag">What the quad belongs to (sprite or widget name), for tests and debugging.</param>
public readonly record struct DrawQuad(Rect Destination, Rect Source, Color Color, float Rotation = 0, string? Tag = null);
