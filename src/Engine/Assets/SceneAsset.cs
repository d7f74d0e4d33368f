using System.Text.Json;

namespace Engine;

/// <summary>A scene as content: its name and prototype roots, copied into a new scene when it is loaded.</summary>
public sealed class SceneAsset : EngineObject
{
    public SceneAsset(string name, IReadOnlyList<SceneObject> roots) : base(name)
    {
        Roots = roots ?? throw new ArgumentNullException(nameof(roots));
    }

    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>Reads <c>{"kind": "scene", "name": ..., "roots": [template nodes]}</c>.</summary>
    /// <exception cref="InvalidDataException">The document is not a valid scene.</exception>
    public static SceneAsset Read(string name, string json, IAssetResolver? resolver = null)
    {
        using var doc = SceneObjectTemplate.Parse(name, json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"Scene '{name}': not an object.");
        var sceneName = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : name;
        var roots = new List<SceneObject>();
        if (root.TryGetProperty("roots", out var list))
        {
            try
            {
                foreach (var node in list.EnumerateArray()) roots.Add(SceneObjectTemplate.ReadTree(sceneName, node, resolver));
            }
            catch
            {
                foreach (var r in roots) r.DestroyNow();
                throw;
            }
        }

        return new SceneAsset(sceneName, roots);
    }

    internal override void DestroyNow()
    {
        foreach (var r in Roots) r.DestroyNow();
        base.DestroyNow();
    }
}
