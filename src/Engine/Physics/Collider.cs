namespace Engine;

/// <summary>
/// A shape that rays can hit. Enabled colliders on active objects are what <see cref="Physics"/> casts against.
/// </summary>
public abstract class Collider : Behaviour
{
    private static readonly List<Collider> s_active = [];

    static Collider() => ProcessState.RegisterReset(s_active.Clear);

    /// <summary>The colliders taking part in raycasts (enabled, on active objects).</summary>
    public static IReadOnlyList<Collider> Active => s_active;

    /// <summary>The nearest point where the ray enters the shape within <paramref name="maxDistance"/>; false when it misses or starts inside.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    protected override void OnEnable()
    {
        if (!s_active.Contains(this)) s_active.Add(this);
    }

    protected override void OnDisable() => s_active.Remove(this);

    protected override void OnDestroy() => s_active.Remove(this);
}
