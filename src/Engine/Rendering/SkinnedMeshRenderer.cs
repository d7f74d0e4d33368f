namespace Engine;

/// <summary>Draws a mesh deformed by a skeleton: the mesh and the bone transforms its vertices follow.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh;

    /// <summary>The bones, in the order the mesh's bone indices count them.</summary>
    public Transform[] Bones = [];

    public override Bounds Bounds
    {
        get
        {
            if (SharedMesh is not { VertexCount: > 0 } mesh) return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            var (min, max) = mesh.Bounds;
            return Bounds.Transform(min, max, Transform.LocalToWorldMatrix);
        }
    }
}
