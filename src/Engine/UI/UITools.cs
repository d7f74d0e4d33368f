using System.Numerics;

namespace Engine.UI;

/// <summary>Helpers of the widget UI for building windows at run time.</summary>
public static class UITools
{
    /// <summary>A copy of <paramref name="template"/> placed under <paramref name="parent"/> at its origin, unscaled, on the parent's layer.</summary>
    public static SceneObject AddChild(SceneObject parent, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(template);
        var copy = SceneObject.Instantiate(template, parent.Transform);
        copy.Name = template.Name;
        copy.Layer = parent.Layer;
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        return copy;
    }

    /// <summary>An empty child object under <paramref name="parent"/>.</summary>
    public static SceneObject AddChild(SceneObject parent, string name = "GameObject")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new SceneObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>The widget UI root above an object, or null.</summary>
    public static UIRoot? GetRoot(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return UIRoot.Find(go.Transform);
    }
}
