using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scrolls the content of a clipping panel on the same object by dragging or with the wheel: the panel's object
/// moves and its clip offset moves back, so the clip stays in place while the content slides under it.
/// </summary>
public sealed class UIScrollView : Behaviour, IUIEventReceiver
{
    public enum MovementType
    {
        Horizontal,
        Vertical,
        Unrestricted,
    }

    public MovementType Movement = MovementType.Vertical;

    /// <summary>Keeps the content inside the clip region (no scrolling past the ends).</summary>
    public bool RestrictWithinPanel = true;

    /// <summary>Units moved per wheel notch.</summary>
    public float ScrollWheelStep = 40f;

    private UIPanel? _panel;

    public UIPanel? Panel => _panel is { IsDestroyed: false } ? _panel : _panel = IsAttached ? GetComponent<UIPanel>() : null;

    public bool IsDragging { get; private set; }

    /// <summary>Bounds of the content in the panel's local units: x, y (bottom-left), width, height; empty without widgets.</summary>
    public (float X, float Y, float Width, float Height) Bounds
    {
        get
        {
            var inv = InversePanel();
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < Transform.ChildCount; i++) Accumulate(Transform.GetChild(i), inv, ref x0, ref y0, ref x1, ref y1);
            return x0 > x1 ? (0, 0, 0, 0) : (x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Moves the content by a local offset (units), then keeps it within the clip when restricted.</summary>
    public void MoveRelative(Vector3 relative)
    {
        if (Panel is not { } panel) return;
        relative = Movement switch
        {
            MovementType.Horizontal => relative with { Y = 0, Z = 0 },
            MovementType.Vertical => relative with { X = 0, Z = 0 },
            _ => relative with { Z = 0 },
        };
        Transform.LocalPosition += relative;
        panel.ClipOffset -= new Vector2(relative.X, relative.Y);
        if (RestrictWithinPanel) RestrictWithinBounds();
    }

    /// <summary>Shifts the content back so that it covers the clip region from its top-left corner.</summary>
    public void RestrictWithinBounds()
    {
        if (Panel is not { HasClipping: true } panel) return;
        var b = Bounds;
        if (b.Width <= 0) return;
        var (cx, cy, cw, ch) = panel.FinalClipRegion;
        float dx = 0, dy = 0;
        if (Movement != MovementType.Vertical)
        {
            if (b.Width <= cw) dx = b.X - cx; // short content: left edges meet
            else if (cx < b.X) dx = b.X - cx;
            else if (cx + cw > b.X + b.Width) dx = b.X + b.Width - (cx + cw);
        }

        if (Movement != MovementType.Horizontal)
        {
            float top = b.Y + b.Height, ctop = cy + ch;
            if (b.Height <= ch) dy = top - ctop; // short content: top edges meet
            else if (ctop > top) dy = top - ctop;
            else if (cy < b.Y) dy = b.Y - cy;
        }

        if (dx == 0 && dy == 0) return;
        // Moving the clip by (dx, dy) means moving the content by the opposite.
        Transform.LocalPosition -= new Vector3(dx, dy, 0);
        panel.ClipOffset += new Vector2(dx, dy);
    }

    /// <summary>Back to the start: content top-left at the clip's top-left.</summary>
    public void ResetPosition()
    {
        if (Panel is not { } panel) return;
        Transform.LocalPosition += new Vector3(panel.ClipOffset.X, panel.ClipOffset.Y, 0);
        panel.ClipOffset = Vector2.Zero;
        RestrictWithinBounds();
    }

    void IUIEventReceiver.OnDragStart() => IsDragging = true;

    void IUIEventReceiver.OnDrag(Vector2 delta)
    {
        float scale = UIRoot.Find(Transform)?.PixelScale ?? 1f;
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        MoveRelative(new Vector3(delta.X / scale / parentScale.X, -delta.Y / scale / parentScale.Y, 0));
    }

    void IUIEventReceiver.OnDragEnd() => IsDragging = false;

    void IUIEventReceiver.OnScroll(float delta)
    {
        var step = -delta * ScrollWheelStep;
        MoveRelative(Movement == MovementType.Horizontal ? new Vector3(-step, 0, 0) : new Vector3(0, step, 0));
    }

    protected override System.Collections.IEnumerator? Start()
    {
        if (RestrictWithinPanel) RestrictWithinBounds();
        return null;
    }

    private Matrix4x4 InversePanel()
    {
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv);
        return inv;
    }

    private static void Accumulate(Transform t, Matrix4x4 inv, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        if (t.SceneObject.GetComponent<UIWidget>() is { } w)
        {
            var m = t.LocalToWorldMatrix * inv;
            var (x, y, width, height) = w.LocalRect;
            Span<Vector3> corners = [new(x, y, 0), new(x, y + height, 0), new(x + width, y + height, 0), new(x + width, y, 0)];
            foreach (var c in corners)
            {
                var p = Vector3.Transform(c, m);
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
        }

        for (int i = 0; i < t.ChildCount; i++) Accumulate(t.GetChild(i), inv, ref x0, ref y0, ref x1, ref y1);
    }
}
