using Engine;

namespace Orvex;

/// <summary>Finding a window's controls: by child path and class, and by name depth-first.</summary>
internal static class UIControls
{
    /// <summary>The engine's class name of scene objects, as scripts pass it.</summary>
    public const string SceneObjectTypeName = nameof(SceneObject);

    public static object? GetControl(object controller, Transform own, string typeName, string uri, Transform? findTrans, bool isLog)
    {
        var t = (findTrans ?? own).Find(uri ?? string.Empty);
        if (t is null)
        {
            if (isLog) Log.Error("Get UI<{0}> Control Error: " + Escape(uri), controller);
            return null;
        }

        if (typeName == SceneObjectTypeName) return t.SceneObject;
        if (typeName == nameof(Transform)) return t;
        foreach (var c in t.SceneObject.Components)
        {
            for (var type = c.GetType(); type is not null && type != typeof(object); type = type.BaseType)
            {
                if (type.Name == typeName || type.FullName == typeName) return c;
            }
        }

        return null;
    }

    public static object? GetControl(object controller, Transform own, Type type, string uri, Transform? findTrans, bool isLog)
    {
        ArgumentNullException.ThrowIfNull(type);
        var t = (findTrans ?? own).Find(uri ?? string.Empty);
        if (t is null)
        {
            if (isLog) Log.Error("Get UI<{0}> Control Error: " + Escape(uri), controller);
            return null;
        }

        if (type == typeof(SceneObject)) return t.SceneObject;
        if (type == typeof(Transform)) return t;
        return t.SceneObject.GetComponent(type);
    }

    /// <summary>For each child in order: the child when its name matches, else the result of searching inside it.</summary>
    /// <summary>The component T (or the object or transform) of the first descendant named <paramref name="name"/>, depth-first; logs a miss.</summary>
    public static T? FindControl<T>(Transform root, string name) where T : class
    {
        var t = DFSFindObject(root, name);
        if (t is null)
        {
            Log.Error("Find UI Control Error: {0}", name);
            return null;
        }

        if (typeof(T) == typeof(SceneObject)) return t.SceneObject as T;
        return typeof(T) == typeof(Transform) ? t as T : t.SceneObject.GetComponent<T>();
    }

    /// <summary>The first descendant object named <paramref name="name"/>, depth-first; logs a miss.</summary>
    public static SceneObject? FindSceneObject(Transform root, string name)
    {
        var t = DFSFindObject(root, name);
        if (t is null) Log.Error("Find GemeObject Error: {0}", name);
        return t?.SceneObject;
    }

    public static Transform? DFSFindObject(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name) return child;
            var found = DFSFindObject(child, name);
            if (found is not null) return found;
        }

        return null;
    }

    public static void DestroyChildren(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        foreach (var child in go.Transform.Children.ToArray()) EngineObject.Destroy(child.SceneObject);
    }

    public static T? GetFromArgs<T>(object?[]? openArgs, int offset, bool isLog)
    {
        if (openArgs is null || offset < 0 || offset >= openArgs.Length)
        {
            if (isLog) Log.Error("[GetFromArgs]Open args has no index {0} (count {1})", offset, openArgs?.Length ?? 0);
            return default;
        }

        if (openArgs[offset] is T t) return t;
        if (isLog && openArgs[offset] is not null) Log.Error("[GetFromArgs]Open arg {0} is {1}, not {2}", offset, openArgs[offset]!.GetType().Name, typeof(T).Name);
        return default;
    }

    // Log lines are composite formats: braces in a path are shown as they are.
    private static string Escape(string? s) => (s ?? string.Empty).Replace("{", "{{", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal);
}
