namespace Engine;

/// <summary>The loaded scenes: the active one, others loaded additively, and the keep-alive scene.</summary>
public static partial class SceneManager
{
    private static World W => EngineWorld.Current.Scenes;

    public static Scene ActiveScene => W.Active;

    /// <summary>Holds the roots kept alive across single loads.</summary>
    public static Scene KeepAliveScene => W.KeepAlive;

    /// <summary>Loaded scenes, the keep-alive scene last.</summary>
    public static IEnumerable<Scene> LoadedScenes
    {
        get
        {
            foreach (var s in W.Loaded) yield return s;
            yield return W.KeepAlive;
        }
    }

    public static int SceneCount => W.Loaded.Count;

    /// <summary>Raised after a scene has been loaded (by name, with its mode).</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    public static Scene? GetSceneByName(string name) => W.Loaded.Find(s => s.Name == name);

    /// <summary>
    /// Makes a new empty scene. Single mode first destroys every object of the loaded scenes that is not kept alive.
    /// Scene contents are filled by the caller (the scene loader instantiates its template into it).
    /// </summary>
    public static Scene LoadEmptyScene(string name, LoadSceneMode mode)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var scene = new Scene(name);
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in W.Loaded.ToArray()) Unload(old);
            W.Loaded.Clear();
            W.Loaded.Add(scene);
            W.Active = scene;
        }
        else
        {
            W.Loaded.Add(scene);
        }

        return scene;
    }

    /// <summary>Announces a scene that has been filled.</summary>
    public static void NotifyLoaded(Scene scene, LoadSceneMode mode) => SceneLoaded?.Invoke(scene, mode);

    public static void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!W.Loaded.Contains(scene)) throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        W.Active = scene;
    }

    /// <summary>Destroys every object of a loaded scene and forgets it.</summary>
    public static void UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene == W.KeepAlive) throw new InvalidOperationException("The keep-alive scene cannot be unloaded.");
        Unload(scene);
        W.Loaded.Remove(scene);
        if (W.Active == scene)
        {
            W.Active = W.Loaded.Count > 0 ? W.Loaded[0] : AddDefault();
        }
    }

    internal static void ResetEvents()
    {
        SceneLoaded = null;
        lock (s_catalog) s_catalog.Clear();
    }

    private static Scene AddDefault()
    {
        var s = new Scene("Main");
        W.Loaded.Add(s);
        return s;
    }

    private static void Unload(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) root.DestroyNow();
        scene.IsLoaded = false;
    }

    internal sealed class World
    {
        public readonly List<Scene> Loaded = [];
        public readonly Scene KeepAlive = new("DontDestroyOnLoad");
        public Scene Active;

        public World()
        {
            Active = new Scene("Main");
            Loaded.Add(Active);
        }
    }
}
