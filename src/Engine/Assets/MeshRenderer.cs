namespace Engine;

/// <summary>Draws the object's mesh with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh's box (from the object's <see cref="MeshFilter"/>) in world space; a point at the object without a mesh.</summary>
    public override Bounds Bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null || mesh.VertexCount == 0) return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            var (min, max) = mesh.Bounds;
            return Bounds.Transform(min, max, Transform.LocalToWorldMatrix);
        }
    }
}
