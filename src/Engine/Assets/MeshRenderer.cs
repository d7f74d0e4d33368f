namespace Engine;

/// <summary>Draws the object's mesh (<see cref="MeshFilter"/>) with its materials, one per submesh.</summary>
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

    // Tested while collecting, with the world matrix it draws with.
    internal override bool TryGetCullBounds(out Bounds bounds)
    {
        bounds = default;
        return false;
    }

    internal override void Collect(RenderContext context)
    {
        if (GetComponent<MeshFilter>()?.Mesh is not { VertexCount: > 0 } mesh) return;
        var world = Transform.LocalToWorldMatrix;
        var (min, max) = mesh.Bounds;
        if (!context.IsVisible(min, max, world)) return;
        var centre = System.Numerics.Vector3.Transform((min + max) / 2, world);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var m = Materials.Length == 0 ? RenderContext.DefaultMaterial : MaterialAt(s);
            if (m is null || mesh.GetTriangles(s).Length == 0) continue;
            context.AddMesh(this, mesh, s, m, world, centre);
        }
    }
}
