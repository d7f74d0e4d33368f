/*
 * Measures its children, shares out the spare width, then writes anchors, sizes and positions from
 * left to right. The preferred sizes use the same child measurements, so a ContentSizeFitter on
 * this object can size it to its content before SetLayout runs. Control flags decide whether a
 * child's own layout element or its current size delta supplies each measurement.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Places its active children side by side, left to right, inside its rectangle less the padding.</summary>
public sealed class HorizontalLayoutGroup : Behaviour, ILayoutElement
{
    public RectOffset Padding = new();

    public float Spacing;

    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    /// <summary>Sizes the children to their preferred width (else their own width is kept).</summary>
    public bool ChildControlWidth;

    public bool ChildControlHeight;

    /// <summary>Spreads spare width over the children.</summary>
    public bool ChildForceExpandWidth = true;

    public bool ChildForceExpandHeight = true;

    public float PreferredWidth
    {
        get
        {
            float sum = Padding.Horizontal;
            int n = 0;
            foreach (var c in Children())
            {
                sum += ChildWidth(c);
                n++;
            }

            // Spacing lies between children only, so three children add two gaps, and an empty
            // group prefers just its padding.
            return n > 0 ? sum + Spacing * (n - 1) : sum;
        }
    }

    public float PreferredHeight
    {
        get
        {
            float max = 0;
            foreach (var c in Children()) max = MathF.Max(max, ChildHeight(c));
            return max + Padding.Vertical;
        }
    }

    /// <summary>Lays the children out in this object's current rectangle.</summary>
    public void SetLayout()
    {
        var own = SceneObject.GetOrAddComponent<RectTransform>().LocalRect;
        var children = Children().ToList();
        if (children.Count == 0) return;
        float availW = own.Width - Padding.Horizontal;
        float availH = own.Height - Padding.Vertical;
        var widths = children.Select(ChildWidth).ToArray();
        float used = widths.Sum() + Spacing * (children.Count - 1);
        // Never negative: children that are too wide overflow instead of shrinking. With 200
        // available, two widths of 50 and spacing 20, 120 is used and each child gets 40 extra.
        float extra = ChildForceExpandWidth ? MathF.Max(0, availW - used) / children.Count : 0;
        int a = (int)ChildAlignment;
        // The remainder picks the column and the quotient the row: value 5 gives 5 % 3 = 2, the
        // right edge, and 5 / 3 = 1, the middle height.
        float horiz = (a % 3) switch { 0 => 0f, 1 => 0.5f, _ => 1f };
        float vert = (a / 3) switch { 0 => 0f, 1 => 0.5f, _ => 1f };
        // Alignment shifts the whole row only when the slots have not absorbed the spare width;
        // otherwise it acts inside each slot below.
        float x = Padding.Left + (extra == 0 ? MathF.Max(0, availW - used) * horiz : 0);
        for (int i = 0; i < children.Count; i++)
        {
            var rt = children[i];
            float slot = widths[i] + extra;
            float w = ChildControlWidth ? slot : widths[i];
            float h = ChildControlHeight ? (ChildForceExpandHeight ? availH : ChildHeight(rt)) : ChildHeight(rt);
            // Anchoring to the parent's top-left corner makes the position below an offset from
            // that corner.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            if (ChildControlWidth) rt.SizeDelta.X = w;
            if (ChildControlHeight) rt.SizeDelta.Y = h;
            float cx = x + (slot - w) * horiz;
            float cy = Padding.Top + (availH - h) * vert;
            // Moves from the child's top-left corner to its pivot. cy grows downwards while canvas
            // y grows upwards, hence the negation and 1 - Pivot.Y. A 50 by 20 child at cx = cy = 0
            // with a centred pivot lands at (25, -10).
            rt.AnchoredPosition = new Vector2(cx + rt.Pivot.X * w, -(cy + (1 - rt.Pivot.Y) * h));
            x += slot + Spacing;
        }
    }

    private IEnumerable<RectTransform> Children()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i).SceneObject;
            // Inactive children and those without a RectTransform take up neither a slot nor
            // spacing.
            if (c.ActiveSelf && c.GetComponent<RectTransform>() is { } rt) yield return rt;
        }
    }

    private float ChildWidth(RectTransform rt) =>
        ChildControlWidth && Preferred(rt) is { } e ? e.PreferredWidth : rt.SizeDelta.X;

    private float ChildHeight(RectTransform rt) =>
        ChildControlHeight && Preferred(rt) is { } e ? e.PreferredHeight : rt.SizeDelta.Y;

    private static ILayoutElement? Preferred(RectTransform rt)
    {
        foreach (var c in rt.SceneObject.Components)
        {
            if (c is ILayoutElement e and Behaviour { IsActiveAndEnabled: true }) return e;
        }

        return null;
    }
}
