namespace Engine;

public static partial class SceneManager
{
    private static readonly Dictionary<string, Func<SceneAsset?>> s_catalog = new(StringComparer.Ordinal);

    /// <summary>Makes a scene loadable by name (scene bundles add theirs when opened).</summary>
    public static void RegisterScene(string name, Func<SceneAsset?> source)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(source);
        lock (s_catalog) s_catalog[name] = source;
    }

    public static void UnregisterScene(string name, Func<SceneAsset?> source)
    {
        lock (s_catalog)
        {
            if (s_catalog.TryGetValue(name, out var s) && s == source) s_catalog.Remove(name);
        }
    }

    /// <summary>Whether a scene of that name can be loaded (from an open scene bundle or the built-in "Scenes/" folder).</summary>
    public static bool CanLoadScene(string name) => FindScene(name) is not null;

    /// <summary>Loads a scene at once: single (everything not kept alive goes) or additive.</summary>
    /// <returns>The scene, or null when no scene of that name exists (logged).</returns>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var asset = FindScene(name);
        if (asset is null)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded: it is in no open scene bundle and not among the built-in scenes.");
            return null;
        }

        var scene = LoadEmptyScene(asset.Name, mode);
        foreach (var proto in asset.Roots)
        {
            var copy = SceneObject.InstantiateInto(proto, scene);
            copy.Name = proto.Name;
        }

        NotifyLoaded(scene, mode);
        return scene;
    }

    /// <summary>Loads a scene at the end of this frame; the operation is done from then on.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name);
        if (FindScene(name) is null)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded: it is in no open scene bundle and not among the built-in scenes.");
            op.Complete(null);
            return op;
        }

        MainThread.Post(() => op.Complete(LoadScene(name, mode)));
        return op;
    }

    private static SceneAsset? FindScene(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        Func<SceneAsset?>? source;
        lock (s_catalog) s_catalog.TryGetValue(name, out source);
        var asset = source?.Invoke();
        if (asset is not null && !asset.IsDestroyed) return asset;
        return Resources.Load<SceneAsset>("Scenes/" + name);
    }
}
