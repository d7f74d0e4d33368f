/*
 * Takes the first enabled layout element among the object's components and writes its preferred
 * size into the size delta, one axis at a time. CanvasLayout runs it after the children and before
 * the object's own layout group, so the group then works in the fitted size.
 */
namespace Engine.UI;

/// <summary>Sizes its object's rectangle to what the content on it prefers (text, image or layout group).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    public FitMode HorizontalFit;

    public FitMode VerticalFit;

    /// <summary>Applies the fit now.</summary>
    public void SetLayout()
    {
        ILayoutElement? element = null;
        foreach (var c in SceneObject.Components)
        {
            if (c is ILayoutElement e and Behaviour { IsActiveAndEnabled: true }) { element = e; break; }
        }

        if (element is null) return;
        var rt = SceneObject.GetOrAddComponent<RectTransform>();
        if (HorizontalFit != FitMode.Unconstrained)
        {
            // With both anchors at one x, the size delta alone sets the width, without a share of
            // the parent's.
            rt.AnchorMax = rt.AnchorMax with { X = rt.AnchorMin.X };
            rt.SizeDelta.X = HorizontalFit == FitMode.PreferredSize ? element.PreferredWidth : 0;
        }

        if (VerticalFit != FitMode.Unconstrained)
        {
            rt.AnchorMax = rt.AnchorMax with { Y = rt.AnchorMin.Y };
            rt.SizeDelta.Y = VerticalFit == FitMode.PreferredSize ? element.PreferredHeight : 0;
        }
    }
}
