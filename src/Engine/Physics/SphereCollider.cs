/*
 * Tests a ray against the sphere in world space by solving t² + 2bt + c = 0, whose leading
 * coefficient is 1 because the Ray constructor normalises the direction.
 */
using System.Numerics;

namespace Engine;

/// <summary>A sphere around a local centre; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;

    public float Radius = 0.5f;

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var centre = Vector3.Transform(Center, Transform.LocalToWorldMatrix);
        var scale = Vector3.Abs(Transform.LossyScale);
        // Absolute scale keeps mirrored objects solid: scale (1, -3, 2) with radius 0.5 gives 1.5.
        float r = Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        if (r <= 0) return false;
        var m = ray.Origin - centre;
        float b = Vector3.Dot(m, ray.Direction);
        float c = m.LengthSquared() - r * r;
        if (c <= 0) return false; // starts inside
        if (b > 0) return false; // points away
        float disc = b * b - c;
        if (disc < 0) return false;
        // The smaller root is the entry point; with c > 0 and b <= 0 it is positive: b = -5, c =
        // 24 give t = 4.
        float t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        var point = ray.GetPoint(t);
        hit = new RaycastHit { Collider = this, Distance = t, Point = point, Normal = Vector3.Normalize(point - centre) };
        return true;
    }
}
