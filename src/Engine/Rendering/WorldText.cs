using System.Numerics;

namespace Engine;

/// <summary>
/// A line of text drawn in a camera pass (text on a world-space canvas): <see cref="Place"/> maps the line's own
/// frame (x to the right along the line, y down from its top, in the units of <see cref="Size"/>) to world space.
/// </summary>
/// <param name="Font">The font; null for the window's default (UI) font.</param>
public readonly record struct WorldText(string Text, Font? Font, float Size, Color Color, Matrix4x4 Place);
