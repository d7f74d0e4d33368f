namespace Engine.UI;

/// <summary>Sends canvas UI events to the handlers on an object, or on the first object above it that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every enabled handler of type T on the object; returns whether there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> functor) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(functor);
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        bool any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is T h and Behaviour { IsActiveAndEnabled: true })
            {
                any = true;
                try { functor(h, data); } catch (Exception e) { Debug.LogException(e); }
            }
        }

        return any;
    }

    /// <summary>The object itself or its nearest ancestor with a handler of type T, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is T and Behaviour { IsActiveAndEnabled: true }) return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Sends to the handler object found from <paramref name="root"/> upwards; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, PointerEventData data, Action<T, PointerEventData> functor)
        where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        Execute(target, data, functor);
        return target;
    }
}
