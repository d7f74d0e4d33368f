namespace Engine;

/// <summary>Ray casts against the active colliders.</summary>
public static class Physics
{
    /// <summary>All layers.</summary>
    public const int AllLayers = -1;

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hitInfo = default;
        bool any = false;
        var colliders = Collider.Active;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Takes(c, layerMask) || !c.Raycast(ray, out var hit, maxDistance)) continue;
            if (!any || hit.Distance < hitInfo.Distance)
            {
                hitInfo = hit;
                any = true;
            }
        }

        return any;
    }

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var colliders = Collider.Active;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Takes(c, layerMask) && c.Raycast(ray, out var hit, maxDistance)) results.Add(hit);
        }

        if (results.Count > 1) results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var list = new List<RaycastHit>();
        RaycastAll(ray, list, maxDistance, layerMask);
        return [.. list];
    }

    private static bool Takes(Collider c, int layerMask) =>
        c.IsActiveAndEnabled && (layerMask & (1 << (c.SceneObject.Layer & 31))) != 0;
}
