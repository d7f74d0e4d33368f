using System.Numerics;

namespace Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Collider? Collider { get; set; }

    public Vector3 Point { get; set; }

    /// <summary>Unit normal of the surface at <see cref="Point"/>, in world space.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; set; }

    public readonly SceneObject? SceneObject => Collider?.SceneObject;

    public readonly Transform? Transform => Collider?.Transform;
}
