/*
 * Stores a pose relative to the parent and derives world values by walking up the parent chain on
 * each read, so nothing needs refreshing when an ancestor moves. Each link is held twice, as
 * ParentInternal on the child and an entry in the parent's child list, and both sides must change
 * together. SetParent does that, then updates scene membership, restores the world pose if asked,
 * and finally reports any change of activity to SceneObject. Parentless transforms are ordered by
 * their scene instead of a child list.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is the sibling order that GetSiblingIndex reports and Find searches.
    /// </summary>
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform() { }

    public Transform? Parent => ParentInternal;

    internal Transform? ParentInternal { get; private set; }

    public int ChildCount => _children.Count;

    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.ParentInternal is not null) t = t.ParentInternal;
            return t;
        }
    }

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }

    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }

    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => _localRotation = FromEuler(value);
    }

    /// <summary>
    /// System.Numerics uses row vectors, so the leftmost factor applies first: scale, then
    /// rotation, then translation. With scale 2 and position (1,0,0), point (1,0,0) maps to
    /// (3,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix => ParentInternal is null ? LocalMatrix : LocalMatrix * ParentInternal.LocalToWorldMatrix;

    public Vector3 Position
    {
        get => ParentInternal is null ? _localPosition : Vector3.Transform(_localPosition, ParentInternal.LocalToWorldMatrix);
        set
        {
            if (ParentInternal is null) { _localPosition = value; return; }
            Matrix4x4.Invert(ParentInternal.LocalToWorldMatrix, out var inv);
            _localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => ParentInternal is null ? _localRotation : ParentInternal.Rotation * _localRotation;
        // Removes the parent's rotation: a world yaw of 120 degrees under a parent at 90 stores
        // 30.
        set => _localRotation = ParentInternal is null ? value : Quaternion.Inverse(ParentInternal.Rotation) * value;
    }

    /// <summary>
    /// Multiplies per axis and ignores rotation, so it is approximate when a rotated child sits
    /// under a non-uniformly scaled parent.
    /// </summary>
    public Vector3 LossyScale => ParentInternal is null ? _localScale : ParentInternal.LossyScale * _localScale;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Falls through from the parent's list to the scene's root order, then to 0 for a root in no
    /// scene.
    /// </summary>
    public int GetSiblingIndex() => ParentInternal?._children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (ParentInternal is null) { SceneObject.Scene?.MoveRoot(SceneObject, index); return; }
        var list = ParentInternal._children;
        list.Remove(this);
        // Clamped after the removal, so Count is the last valid slot: with three siblings,
        // int.MaxValue becomes 2.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == ParentInternal) return;
        // Starts at the new parent itself, so parenting to itself is refused as well. A cycle
        // would make the upward walks endless.
        for (var p = parent; p is not null; p = p.ParentInternal)
        {
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");
        }

        // World values and activity depend on the current parent, so they are read before the
        // links change.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        if (ParentInternal is not null) ParentInternal._children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        ParentInternal = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            // An object without a scene that loses its parent joins the active scene as a root.
            var scene = SceneObject.Scene ?? SceneManager.ActiveScene;
            scene.AddRoot(SceneObject);
            SceneObject.SetSceneRecursive(scene);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 6 under a parent scale of 2 stores
            // 3.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        // Comes last, so activation callbacks see the final parent, scene and pose.
        SceneObject.OnHierarchyActiveChanged(wasActive);
    }

    /// <summary>Finds a descendant by a path of child names ("A/B/C").</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        // Empty parts are dropped, so "A//B" equals "A/B" and "" returns this transform. The first
        // child with a matching name is taken without backtracking, and inactive objects count.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.SceneObject.Name == part) { next = c; break; }
            }

            if (next is null) return null;
            t = next;
        }

        return t;
    }

    public bool IsChildOf(Transform parent)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.ParentInternal)
        {
            if (t == parent) return true;
        }

        return false;
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    internal void DetachFromParentForDestroy()
    {
        ParentInternal?._children.Remove(this);
        ParentInternal = null;
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the value is kept as it is.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private static Quaternion FromEuler(Vector3 deg)
    {
        const float r = MathF.PI / 180f;
        // Applies roll about Z first, then pitch about X, then yaw about Y; ToEuler must assume
        // the same order.
        return Quaternion.CreateFromYawPitchRoll(deg.Y * r, deg.X * r, deg.Z * r);
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        const float d = 180f / MathF.PI;
        float sinp = 2 * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin returns NaN, so the pitch is pinned
        // to 90 degrees with its sign.
        float pitch = MathF.Abs(sinp) >= 1 ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Norm(pitch * d), Norm(yaw * d), Norm(roll * d));
        // Shifts negative angles up a turn, so -30 reads back as 330.
        static float Norm(float a) => a < 0 ? a + 360f : a;
    }
}
