namespace Engine;

// Component access by class at run time (scripts name a class, not a type argument).
public sealed partial class SceneObject
{
    /// <summary>Adds a new component of the class (a concrete component with a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"'{type.Name}' is not a component class.", nameof(type));
        if (type.IsAbstract || type == typeof(Transform)) throw new ArgumentException($"'{type.Name}' cannot be added to a scene object.", nameof(type));
        if (type.GetConstructor(Type.EmptyTypes) is not { } ctor) throw new ArgumentException($"'{type.Name}' has no public parameterless constructor.", nameof(type));
        return AddComponent((Component)ctor.Invoke(null));
    }

    /// <summary>The component of the class, added when missing.</summary>
    public Component GetOrAddComponent(Type type) => GetComponent(type) ?? AddComponent(type);

    public Component[] GetComponents(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return [.. _components.Where(c => type.IsInstanceOfType(c) && !c.IsDestroyed)];
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent(type) is { } own) return own;
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.GetComponentInChildren(type, includeInactive) is { } found) return found;
        }

        return null;
    }

    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        var list = new List<Component>();
        CollectInChildren(list, includeInactive);
        return [.. list.Where(type.IsInstanceOfType)];
    }
}
