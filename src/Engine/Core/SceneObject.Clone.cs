/*
 * Clones scene objects in phases whose order matters. CopyTree builds the bare hierarchy,
 * CollectComponents creates a blank copy of each component, and only then are fields copied,
 * because Remap can redirect a reference only once its target's copy is in the shared map.
 * Components are attached next, OnCloned is called, and activation comes last. Scene loading takes
 * the same path through InstantiateInto.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// Caches the reflection walk per component type. GetCopiedFields hands out the cached array
    /// itself, so callers must not change it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_copiedFields = new();

    /// <summary>Deep-copies the subtree with its components; references inside the subtree point at the copies.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        InstantiateCore(original, parent, worldPositionStays, null);

    /// <summary>Copies a root into a given scene (scene loading).</summary>
    internal static SceneObject InstantiateInto(SceneObject original, Scene scene) => InstantiateCore(original, null, false, scene);

    private static SceneObject InstantiateCore(SceneObject original, Transform? parent, bool worldPositionStays, Scene? intoScene)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException("Cannot clone a destroyed object.");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        // The parent's scene wins over intoScene, and the active scene is the last resort.
        var root = CopyTree(original, null, map, parent?.SceneObject.Scene ?? intoScene ?? SceneManager.ActiveScene);
        // OnBehaviourAdded wakes a behaviour at once when its object is active. Keeping the root
        // inactive stops Awake from running while later components are still unattached and before
        // OnCloned.
        root._activeSelf = false;
        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays);

        var pairs = new List<(Component Original, Component Copy)>();
        CollectComponents(original, map, pairs);
        foreach (var (orig, copy) in pairs) CopyFields(orig, copy, map);
        foreach (var (orig, copy) in pairs)
        {
            ((SceneObject)map[orig.SceneObject]).AddComponent(copy);
        }

        foreach (var (orig, copy) in pairs) copy.CallOnCloned(orig);
        root.Name = original.Name + "(Clone)";
        // Activating after the rename lets Awake see the scene object's "(Clone)" name. A copy of
        // an inactive original stays inactive and wakes at its first activation.
        root.SetActive(original._activeSelf);
        return root;
    }

    /// <summary>A copy of this object under the same parent.</summary>
    public SceneObject Clone() => Instantiate(this, Transform.ParentInternal, worldPositionStays: false);

    /// <summary>Copies the copied fields (public and [SerializeField]) of a component onto another of the same type.</summary>
    public static void CopyComponentFields(Component from, Component to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        if (from.GetType() != to.GetType()) throw new ArgumentException("Components differ in type.", nameof(to));
        // With an empty map, references to engine objects are carried over unchanged, while arrays
        // and lists are still duplicated.
        CopyFields(from, to, new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance));
    }

    /// <summary>The fields a clone or a template carries over for a component type.</summary>
    public static FieldInfo[] GetCopiedFields(Type type) => s_copiedFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Reflection doesn't return a base class's private fields, so each level is read with
        // DeclaredOnly. Stopping at Behaviour and Component keeps life-cycle state such as Awoken
        // and the owner reference out of the copy.
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(Behaviour); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Handlers are run-time wiring of one object: a copy starts without them.
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) list.Add(f);
            }
        }

        return [.. list];
    });

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, Scene scene)
    {
        var copy = new SceneObject(src.Name, parent is null ? scene : null)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        // Written straight to the field, so no activation runs here; InstantiateCore then
        // overrides the value for the root.
        copy._activeSelf = src._activeSelf;
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }

        // Set after parenting, so the original's local values are what remains.
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = copy;
        // CollectComponents skips transforms, so they are mapped here; otherwise a field holding a
        // Transform of the subtree would still point at the original.
        map[src.Transform] = copy.Transform;
        foreach (var child in src.Transform.Children)
        {
            if (!child.SceneObject.IsDestroyed) CopyTree(child.SceneObject, copy.Transform, map, scene);
        }

        return copy;
    }

    private static void CollectComponents(SceneObject src, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        foreach (var c in src._components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"Cannot create {c.GetType().Name}."));
            map[c] = copy;
            pairs.Add((c, copy));
        }

        foreach (var child in src.Transform.Children)
        {
            // Skips the same destroyed children as CopyTree, so each collected component's owner
            // has an entry in the map when it is attached.
            if (!child.SceneObject.IsDestroyed) CollectComponents(child.SceneObject, map, pairs);
        }
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in GetCopiedFields(from.GetType())) f.SetValue(to, Remap(f.GetValue(from), map));
    }

    /// <summary>
    /// Recurses through arrays and lists: with A inside the subtree and B outside, [A, B] becomes a
    /// new array [copy of A, B]. A list held by two fields becomes two separate lists.
    /// </summary>
    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Array arr:
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            // Matches only List<T> itself; a class derived from it, or another collection such as
            // a dictionary, falls to the default case.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) newList.Add(Remap(item, map));
                return newList;
            default:
                // Structs are copied by value, but other class instances end up shared by original
                // and clone, and engine references inside either are not remapped.
                return value;
        }
    }
}
