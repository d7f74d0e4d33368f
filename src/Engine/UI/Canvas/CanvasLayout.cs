namespace Engine.UI;

/// <summary>The layout pass of a canvas: for each object, its children first, then its fitter, then its layout group.</summary>
public static class CanvasLayout
{
    public static void Run(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var so = root.SceneObject;
        if (!so.ActiveInHierarchy) return;
        for (int i = 0; i < root.ChildCount; i++) Run(root.GetChild(i));
        if (so.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fitter) fitter.SetLayout();
        if (so.GetComponent<HorizontalLayoutGroup>() is { IsActiveAndEnabled: true } group) group.SetLayout();
    }
}
