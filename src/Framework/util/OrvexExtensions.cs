using System.Globalization;
using Engine;

namespace Orvex;

/// <summary>Extension forms of common helpers on scene objects, transforms, texts and collections.</summary>
public static class OrvexExtensions
{
    /// <summary>Composite "{0}" formatting of this format text (invariant); a bad format is logged and returned as it is.</summary>
    public static string Args(this string format, params object?[] args) => KTool.Format(format, args);

    /// <summary>The text as an integer, or the fallback when it is not one.</summary>
    public static int ToInt32(this string? text, int fallback = 0) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>The text as a number, or the fallback when it is not one.</summary>
    public static float ToFloat(this string? text, float fallback = 0f) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;

    /// <summary>The first descendant with this name, depth first, or null.</summary>
    public static Transform? FindDeep(this Transform parent, string name) => KTool.DFSFindObject(parent, name);

    /// <summary>The path of the object from its root, "Root/Child/Leaf".</summary>
    public static string GetPath(this Transform transform) => KTool.GetRootPathName(transform);

    /// <summary>Destroys every child of the object.</summary>
    public static void DestroyChildren(this SceneObject sceneObject) => KTool.DestroySceneObjectChildren(sceneObject);

    /// <summary>Sets the layer of the object and all its descendants.</summary>
    public static void SetLayerRecursively(this SceneObject sceneObject, int layer) => KTool.SetLayer(sceneObject, layer);

    /// <summary>Local position zero, local rotation none, local scale one.</summary>
    public static void ResetLocal(this Transform transform) => KTool.ResetLocalTransform(transform);

    /// <summary>The value of the key, or the fallback when it is missing.</summary>
    public static TValue GetOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key, TValue fallback) =>
        dict.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Reorders the list at random in place (Fisher-Yates).</summary>
    public static void Shuffle<T>(this IList<T> list, Random? random = null)
    {
        var rng = random ?? Random.Shared;
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
