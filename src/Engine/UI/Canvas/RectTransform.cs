using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a canvas object, relative to its parent's: anchors (fractions of the parent), pivot,
/// anchored position (pivot from the anchors' reference point) and size delta (size beyond the anchors' span).
/// Units are canvas units with y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    /// <summary>The rectangle relative to the pivot (x, y of the bottom-left corner, width, height).</summary>
    public Rect LocalRect
    {
        get
        {
            var size = SizeIn(ParentRect().Size);
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in canvas space (bottom-left origin, y up).</summary>
    public CanvasRect WorldRect => Place(ParentRect());

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRect().Size;
        if (axis == Axis.Horizontal) SizeDelta.X = size - parent.X * (AnchorMax.X - AnchorMin.X);
        else SizeDelta.Y = size - parent.Y * (AnchorMax.Y - AnchorMin.Y);
    }

    /// <summary>Sets anchors and pivot to one point (fractions of the parent) and keeps the size.</summary>
    public void SetAnchorsAndPivot(Vector2 point)
    {
        var size = SizeIn(ParentRect().Size);
        AnchorMin = AnchorMax = Pivot = point;
        SizeDelta = size;
    }

    internal Vector2 SizeIn(Vector2 parentSize) =>
        new(parentSize.X * (AnchorMax.X - AnchorMin.X) + SizeDelta.X, parentSize.Y * (AnchorMax.Y - AnchorMin.Y) + SizeDelta.Y);

    /// <summary>This rectangle inside a parent rectangle; the local scale grows it about its pivot.</summary>
    internal CanvasRect Place(CanvasRect parent)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ax1 = parent.X + AnchorMax.X * parent.Width;
        float ay0 = parent.Y + AnchorMin.Y * parent.Height, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        var scale = Transform.LocalScale;
        float w = (ax1 - ax0 + SizeDelta.X * parent.Scale) * scale.X, h = (ay1 - ay0 + SizeDelta.Y * parent.Scale) * scale.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X * parent.Scale + Transform.LocalPosition.X * parent.Scale;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y * parent.Scale + Transform.LocalPosition.Y * parent.Scale;
        return new CanvasRect(px - Pivot.X * w, py - Pivot.Y * h, w, h, parent.Scale * scale.Y);
    }

    private CanvasRect ParentRect()
    {
        var parent = Transform.Parent;
        if (parent is null || SceneObject.GetComponent<Canvas>() is not null) return Canvas.ScreenRect(SceneObject.GetComponent<Canvas>());
        var prt = parent.SceneObject.GetComponent<RectTransform>();
        return prt?.WorldRect ?? Canvas.ScreenRect(null);
    }
}
