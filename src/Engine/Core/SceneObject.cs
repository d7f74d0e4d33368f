/*
 * Ties a named node to its transform, components and scene, and keeps active state, scene
 * membership and destruction in step across a tree of objects. The parent and child links live in
 * Transform, so the recursive methods here walk the tree through it. Activity in the hierarchy is
 * computed on demand, so SetActive and Transform.SetParent read it before their change and pass it
 * to OnHierarchyActiveChanged, which has PropagateActive notify EngineWorld only on a real
 * difference. Destruction sets IsDestroyed flags, which the component lookups test.
 */
namespace Engine;

/// <summary>An object in a scene: a name, an active flag, a transform and components.</summary>
public sealed partial class SceneObject : EngineObject
{
    /// <summary>
    /// Kept in order of attachment with the transform first, so the lookups that return one
    /// component give the earliest match.
    /// </summary>
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public SceneObject(string? name = null) : this(name, SceneManager.ActiveScene) { }

    /// <summary>
    /// With a null scene the object joins no root list; NewPrototype and NewChild rely on this. A
    /// null or empty name becomes "New Object".
    /// </summary>
    internal SceneObject(string? name, Scene? scene) : base(string.IsNullOrEmpty(name) ? "New Object" : name)
    {
        Transform = new Transform();
        Transform.Attach(this);
        // Added directly because AddComponent rejects transforms, which keeps it to one per
        // object.
        _components.Add(Transform);
        Scene = scene;
        scene?.AddRoot(this);
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in (the keep-alive scene once kept alive).</summary>
    public Scene? Scene { get; private set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Recurses up the parents, so one inactive ancestor makes the whole branch inactive. Only a
    /// parentless object reaches the prototype test; objects below a prototype get false through
    /// their parent.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.ParentInternal?.SceneObject.ActiveInHierarchy ?? !IsPrototype);

    /// <summary>
    /// A template's object held as an asset: in no scene and never active, so its behaviours do not run.
    /// Copies made with <see cref="Instantiate"/> are ordinary objects.
    /// </summary>
    public bool IsPrototype { get; private set; }

    /// <summary>A prototype root for a template (see <see cref="IsPrototype"/>).</summary>
    internal static SceneObject NewPrototype(string? name) => new(name, null) { IsPrototype = true };

    /// <summary>A child object for templates, built under a parent without entering a scene first.</summary>
    internal static SceneObject NewChild(string? name, Transform parent)
    {
        var o = new SceneObject(name, null);
        // Hands the child the parent's scene, which stays null when the parent is a prototype.
        o.Transform.SetParent(parent, worldPositionStays: false);
        return o;
    }

    /// <summary>Sets the active flag without running activation (templates, before anything can be active).</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Keeps the object's root alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // The scene tracks roots, so passing a nested object keeps its entire tree alive.
        var root = obj.Transform.Root.SceneObject;
        var keep = SceneManager.KeepAliveScene;
        if (root.Scene == keep) return;
        root.Scene?.RemoveRoot(root);
        keep.AddRoot(root);
        root.SetSceneRecursive(keep);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Must be read before the flag changes. Under an inactive parent it is false both before
        // and after, so no behaviour is notified.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component made elsewhere (templates, clones). Runs its creation step when active.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        if (component.IsAttached) throw new InvalidOperationException("The component is attached already.");
        if (component is Transform) throw new InvalidOperationException("A scene object has exactly one transform.");
        component.Attach(this);
        _components.Add(component);
        // Runs after the component is attached and listed, so code reached from here can already
        // find it through GetComponent.
        if (component is Behaviour b) EngineWorld.Current.OnBehaviourAdded(b);
        else if (component is Renderer r) SceneRenderer.Register(r);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }

        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }

        return [.. list];
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, since nothing below it can be
        // active either.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Depth-first: the first child's entire subtree is searched before the second child.
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Calls the handler registered under <paramref name="methodName"/> on every behaviour of this object.</summary>
    /// <returns>Whether any behaviour handled it.</returns>
    public bool SendMessage(string methodName, string argument)
    {
        bool handled = false;
        // Iterates over a copy, because a handler may add or remove components and changing the
        // list during enumeration throws. Behaviours on inactive objects are called too.
        foreach (var c in _components.ToArray())
        {
            if (c is Behaviour { IsDestroyed: false, Messages: { } map } && map.TryGetValue(methodName, out var h))
            {
                h(argument);
                handled = true;
            }
        }

        return handled;
    }

    /// <summary>Finds an active object by name, or by a path from a root ("UI Root/Camera").</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        if (nameOrPath.Contains('/'))
        {
            // "/UI Root/Camera" is trimmed to "UI Root/Camera"; the slash at index 7 gives the
            // root name "UI Root" and the remaining path "Camera". "/Camera" has no slash left
            // after trimming, so it matches roots only.
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var scene in SceneManager.LoadedScenes)
            {
                foreach (var root in scene.Roots)
                {
                    if (root.Name != rootName || !root.ActiveInHierarchy) continue;
                    var t = slash < 0 ? root.Transform : root.Transform.Find(trimmed[(slash + 1)..]);
                    // A failed match moves on to the next root, so several roots may share a name
                    // and a later one can still supply the path.
                    if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            }

            return null;
        }

        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = FindDepthFirst(root, nameOrPath);
                if (found is not null) return found;
            }
        }

        return null;
    }

    /// <summary>Every live component of type T on active objects of the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.Roots) root.CollectInChildren(list, includeInactive);
        }

        return [.. list];
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>
    /// Changes only the Scene property down the tree. Callers update the scenes' root lists
    /// themselves.
    /// </summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.SetSceneRecursive(scene);
    }

    internal void OnHierarchyActiveChanged(bool wasActiveInHierarchy)
    {
        bool now = ActiveInHierarchy;
        // Stops when the effective state is unchanged, so behaviours do not get a repeated
        // activation or deactivation call.
        if (now == wasActiveInHierarchy) return;
        PropagateActive(now);
    }

    private void PropagateActive(bool active)
    {
        if (active)
        {
            // Copied because activation callbacks may change the component list; the destroyed
            // test then skips those removed during the loop.
            foreach (var c in _components.ToArray())
            {
                if (c is Behaviour b && !b.IsDestroyed) EngineWorld.Current.OnBecameActive(b);
            }
        }
        else
        {
            foreach (var c in _components.ToArray())
            {
                if (c is Behaviour b && !b.IsDestroyed) EngineWorld.Current.OnBecameInactive(b);
            }
        }

        foreach (var child in Transform.Children.ToArray())
        {
            // A child whose own flag is off was inactive before and stays so, hence its branch is
            // skipped. With parent A, child B on and child C off, switching A notifies B but not
            // C.
            if (child.SceneObject._activeSelf && !child.SceneObject.IsDestroyed) child.SceneObject.PropagateActive(active);
        }
    }

    internal void RemoveComponentNow(Component c)
    {
        // The world is told while the component is still listed and not yet flagged as destroyed.
        if (c is Behaviour b) EngineWorld.Current.OnBehaviourDestroyed(b);
        c.IsDestroyed = true;
        _components.Remove(c);
    }

    internal override void DestroyNow()
    {
        // Makes a second call on a destroyed object harmless.
        if (IsDestroyed) return;
        // Children first, then this object's own components, last the hierarchy links.
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.DestroyNow();
        foreach (var c in _components.ToArray())
        {
            if (c is Behaviour b && !b.IsDestroyed) EngineWorld.Current.OnBehaviourDestroyed(b);
        }

        // Flags are set only after the loop above has notified the behaviours, so during those
        // calls GetComponent still returns siblings that were not destroyed earlier.
        foreach (var c in _components) c.IsDestroyed = true;
        // Must precede the detach, which clears the parent: afterwards a child would look like a
        // root here.
        if (Transform.ParentInternal is null) Scene?.RemoveRoot(this);
        Transform.DetachFromParentForDestroy();
        IsDestroyed = true;
    }

    private static SceneObject? FindDepthFirst(SceneObject obj, string name)
    {
        // Prunes the branch, so a name match below an inactive object is not found. The object
        // itself is tested before its children.
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Transform.Children)
        {
            var found = FindDepthFirst(c.SceneObject, name);
            if (found is not null) return found;
        }

        return null;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Shared by GetComponentsInChildren and FindObjectsOfType, which pass one list through the
        // recursion; results come parent first, then children in sibling order.
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }

        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }
}
