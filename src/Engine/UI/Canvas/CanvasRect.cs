using System.Numerics;

namespace Engine.UI;

/// <summary>A rectangle in canvas space (bottom-left origin, y up) and the scale its content is drawn at.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height, float Scale = 1f)
{
    public Vector2 Size => new(Width, Height);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
