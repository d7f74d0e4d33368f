using System.Numerics;
using Engine;

/// <summary>
/// Keeps deactivated copies of scene objects per template component, so spawning reuses an idle copy
/// instead of cloning again. Idle copies are inactive children of the pool's scene object.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class ObjectPool : Behaviour
{
    private const string HolderName = "_CSceneObjectPool";

    private static ObjectPool? _instance;

    private readonly Dictionary<Component, List<Component>> objectLookup = [];
    private readonly Dictionary<Component, Component> templateLookup = [];

    static ObjectPool() => ProcessState.RegisterReset(() => _instance = null);

    /// <summary>The pool component, created on first use on a scene object kept across scene loads.</summary>
    public static ObjectPool instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                var holder = new SceneObject(HolderName);
                holder.Transform.LocalPosition = Vector3.Zero;
                SceneObject.DontDestroyOnLoad(holder);
                _instance = holder.AddComponent<ObjectPool>();
            }

            return _instance;
        }
    }

    /// <summary>Creates an empty pool for the template if it has none.</summary>
    public static void CreatePool<T>(T template) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        instance.objectLookup.TryAdd(template, []);
    }

    public static T Spawn<T>(T template) where T : Component => Spawn(template, Vector3.Zero, Quaternion.Identity);

    public static T Spawn<T>(T template, Vector3 position) where T : Component => Spawn(template, position, Quaternion.Identity);

    /// <summary>
    /// An idle copy (or a new clone) at that local position and rotation, active. Templates without a pool
    /// are simply cloned, untracked.
    /// </summary>
    public static T Spawn<T>(T template, Vector3 position, Quaternion rotation) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var pool = instance;
        if (!pool.objectLookup.TryGetValue(template, out var idle)) return CloneAt(template, position, rotation);
        while (idle.Count > 0)
        {
            var copy = idle[0];
            idle.RemoveAt(0);
            // Also skipped: a copy destroyed this frame (a second recycle), which still exists until the frame ends.
            if (copy.IsDestroyPending || copy.SceneObject.IsDestroyPending) continue;
            copy.Transform.SetParent(null, false);
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
            copy.SceneObject.SetActive(true);
            pool.templateLookup[copy] = template;
            return (T)copy;
        }

        var clone = CloneAt(template, position, rotation);
        pool.templateLookup[clone] = template;
        return clone;
    }

    /// <summary>Returns a copy to its pool; a copy that did not come from a pool (or came back already) is destroyed.</summary>
    public static void Recycle<T>(T copy) where T : Component
    {
        ArgumentNullException.ThrowIfNull(copy);
        var pool = instance;
        if (!pool.templateLookup.Remove(copy, out var template))
        {
            Destroy(copy.SceneObject);
            return;
        }

        if (!pool.objectLookup.TryGetValue(template, out var idle)) pool.objectLookup[template] = idle = [];
        idle.Add(copy);
        copy.Transform.SetParent(pool.Transform, false);
        copy.SceneObject.SetActive(false);
    }

    /// <summary>The number of idle copies of the template (0 without a pool).</summary>
    public static int Count<T>(T template) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        return instance.objectLookup.TryGetValue(template, out var idle) ? idle.Count : 0;
    }

    /// <summary>Forgets every pool and every spawned copy; the scene objects stay.</summary>
    public static void Clear()
    {
        var pool = instance;
        pool.objectLookup.Clear();
        pool.templateLookup.Clear();
    }

    private static T CloneAt<T>(T template, Vector3 position, Quaternion rotation) where T : Component
    {
        var index = IndexOf(template);
        var clone = SceneObject.Instantiate(template.SceneObject);
        clone.Transform.LocalPosition = position;
        clone.Transform.LocalRotation = rotation;
        return (T)clone.Components[index];
    }

    private static int IndexOf(Component c)
    {
        var list = c.SceneObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], c)) return i;
        }

        throw new InvalidOperationException("The template is not on its scene object");
    }
}
