/*
 * Intersects a ray with the box by taking the ray into local space, narrowing its t interval
 * against each pair of faces, and turning the last entered face's normal back to world space.
 */
using System.Numerics;

namespace Engine;

/// <summary>A box in the object's local space (so it turns and scales with the object).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;

    public Vector3 Size = Vector3.One;

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var world = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(world, out var inv)) return false;

        // The ray in local space keeps its parameter: a local point at t is the world point at t.
        var o = Vector3.Transform(ray.Origin, inv);
        // Must stay unnormalized: a scale of 2 halves this and the local offsets alike, leaving t
        // unchanged.
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var min = Center - Size / 2;
        var max = Center + Size / 2;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], lo = min[i], hi = max[i];
            // Parallel to these faces, so the origin alone decides.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }

            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            float s = -1;
            // From oi = 3 with di = -1 and faces at ±0.5, t1 = 3.5 and t2 = 2.5; swapping makes
            // the upper face the entry.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1;
            }

            if (t1 > enter)
            {
                enter = t1;
                axis = i;
                sign = s;
            }

            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }

        // A negative enter means the origin is inside or past the box.
        if (axis < 0 || enter < 0 || enter > maxDistance) return false;
        var localNormal = Vector3.Zero;
        localNormal[axis] = sign;
        // The inverse transpose keeps the normal perpendicular to its face under uneven scale.
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inv));
        hit = new RaycastHit
        {
            Collider = this,
            Distance = enter,
            Point = ray.GetPoint(enter),
            Normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : localNormal,
        };
        return true;
    }
}
