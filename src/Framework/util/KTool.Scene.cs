using System.Numerics;
using Engine;

namespace Orvex;

public static partial class KTool
{
    /// <summary>Local position zero, local rotation none, local scale one.</summary>
    public static void ResetLocalTransform(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>World position zero, world rotation none, local scale one.</summary>
    public static void ResetTransform(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.Position = Vector3.Zero;
        transform.Rotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>Destroys every child of the object (at the end of the frame, as any destroy); the object stays.</summary>
    public static void DestroySceneObjectChildren(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        foreach (var child in sceneObject.Transform.Children.ToArray()) EngineObject.Destroy(child.SceneObject);
    }

    /// <summary>Sets the layer of the object and, unless told otherwise, of all its descendants.</summary>
    public static void SetLayer(SceneObject sceneObject, int layer, bool recursive = true)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        sceneObject.Layer = layer;
        if (!recursive) return;
        foreach (var child in sceneObject.Transform.Children) SetLayer(child.SceneObject, layer, true);
    }

    /// <summary>The first descendant named so, depth first (children before siblings' subtrees), inactive ones included; null if none.</summary>
    public static Transform? DFSFindObject(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        foreach (var child in parent.Children)
        {
            if (child.SceneObject.Name == name) return child;
            var found = DFSFindObject(child, name);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>The active object with this name or path from a root ("UI Root/Camera"); null with a warning if none.</summary>
    public static SceneObject? GetSceneObject(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var found = SceneObject.Find(nameOrPath);
        if (found is null) Log.Warning("Not found scene object: {0}", nameOrPath);
        return found;
    }

    /// <summary>Puts the child under the parent and, unless told otherwise, resets its local transform.</summary>
    public static void SetChild(Transform child, Transform? parent, bool resetLocalTransform = true)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.SetParent(parent, false);
        if (resetLocalTransform) ResetLocalTransform(child);
    }

    /// <summary>The path of the object from its root, "Root/Child/Leaf".</summary>
    public static string GetRootPathName(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var names = new List<string>();
        for (var t = transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>
    /// Scales an effect: the local scale of every object under (and including) this one that carries a particle
    /// system is multiplied (particle sizes and speeds follow their object's scale).
    /// </summary>
    public static void ScaleParticleSystem(SceneObject sceneObject, float scale)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        foreach (var ps in sceneObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.Transform.LocalScale *= scale;
        }
    }

    /// <summary>Gives every renderer under (and including) the object its own first material with this render queue.</summary>
    public static void SetParticleSystemRenderQueue(SceneObject sceneObject, int renderQueue)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        foreach (var r in sceneObject.GetComponentsInChildren<Renderer>(true))
        {
            if (r.InstanceMaterial is { } m) m.RenderQueue = renderQueue;
        }
    }

    /// <summary>Copies world position, world rotation and local scale from one transform to another.</summary>
    public static void CopyTransformToTarget(Transform source, Transform target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        target.Position = source.Position;
        target.Rotation = source.Rotation;
        target.LocalScale = source.LocalScale;
    }

    /// <summary>
    /// Kept for the scripts: the engine batches nothing statically and has no static flag, so this has no
    /// effect on what is drawn.
    /// </summary>
    public static void SetStaticRecursively(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
    }

    /// <summary>Sets the z of the centre of every box and sphere collider under (and including) the object.</summary>
    public static void AdjustCollidersCenterZ(SceneObject sceneObject, float z)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        foreach (var c in sceneObject.GetComponentsInChildren<Collider>(true))
        {
            switch (c)
            {
                case BoxCollider box: box.Center.Z = z; break;
                case SphereCollider sphere: sphere.Center.Z = z; break;
            }
        }
    }

    /// <summary>
    /// Standing points for a group of characters: <paramref name="count"/> points in rows of at most
    /// <paramref name="perRow"/>, side by side <paramref name="spacing"/> apart across the facing direction,
    /// each row centred and the rows stepping back behind the centre (on the ground plane, y kept).
    /// </summary>
    public static Vector3[] GetSmartNpcPoints(Vector3 center, Vector3 forward, int count, float spacing, int perRow = 5)
    {
        if (count <= 0) return [];
        if (perRow <= 0) perRow = 1;
        var fwd = new Vector3(forward.X, 0, forward.Z);
        fwd = fwd.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(fwd);
        var side = new Vector3(fwd.Z, 0, -fwd.X);
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, col = i % perRow;
            int inRow = Math.Min(perRow, count - row * perRow);
            float across = (col - (inRow - 1) / 2f) * spacing;
            points[i] = center + side * across - fwd * (row * spacing);
        }

        return points;
    }

    /// <summary>The segment a→b moved sideways by <paramref name="offset"/> on the ground plane (positive to the right): its two ends.</summary>
    public static Vector3[] GetParallelPoints(Vector3 a, Vector3 b, float offset)
    {
        var dir = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        if (dir.LengthSquared() < 1e-12f) return [a, b];
        dir = Vector3.Normalize(dir);
        var side = new Vector3(dir.Z, 0, -dir.X) * offset;
        return [a + side, b + side];
    }

    /// <summary>Where the line through a1, a2 crosses the line through b1, b2; false for parallel or degenerate lines.</summary>
    public static bool LineIntersectionPoint(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2, out Vector2 point)
    {
        var r = a2 - a1;
        var s = b2 - b1;
        float denom = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(denom) < 1e-9f)
        {
            point = default;
            return false;
        }

        var d = b1 - a1;
        float t = (d.X * s.Y - d.Y * s.X) / denom;
        point = a1 + r * t;
        return true;
    }

    /// <summary>The point of an ellipse with half-axes a (x) and b (y) at an angle in degrees from the x axis.</summary>
    public static Vector2 GetRelativePositionOfEllipse(float a, float b, float angle)
    {
        float rad = angle * MathF.PI / 180f;
        return new Vector2(a * MathF.Cos(rad), b * MathF.Sin(rad));
    }

    /// <summary>The angle between two directions in degrees, 0..180 (0 when either is zero).</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float den = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (den < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / den, -1f, 1f)) * 180f / MathF.PI;
    }
}
