namespace Engine;

/// <summary>Base of scene objects, components and assets.</summary>
/// <remarks>
/// Equality with null is not overloaded: a destroyed object is still a live reference.
/// Use <see cref="IsDestroyed"/> or <see cref="IsNull"/> to ask whether it is gone.
/// </remarks>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject(string? name = null)
    {
        Name = name ?? string.Empty;
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; set; }

    public int InstanceId { get; }

    /// <summary>True once the object has been destroyed (at the end of the frame for <see cref="Destroy"/>).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from a <see cref="Destroy"/> call until the object is destroyed at the end of the frame, and after.</summary>
    public bool IsDestroyPending { get => _destroyPending || IsDestroyed; private set => _destroyPending = value; }

    private bool _destroyPending;

    /// <summary>True for a null reference or a destroyed object.</summary>
    public static bool IsNull(EngineObject? obj) => obj is null || obj.IsDestroyed;

    /// <summary>True for a live object.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.IsDestroyPending = true;
        EngineWorld.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys the object at once.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Releases the object's own state; called once, by the engine.</summary>
    internal virtual void DestroyNow() => IsDestroyed = true;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
