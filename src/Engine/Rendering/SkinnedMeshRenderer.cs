/*
 * Skins a mesh into one reusable world-space vertex buffer and feeds it to the draw list as plain
 * triangles. Bounds, GetSkinnedVertices and Collect each call Skin first and then read that
 * buffer, so they see the pose of the moment and nothing is kept valid between calls. Skin builds
 * one matrix per bone, then blends up to four of them per vertex. Bounds skips this for a mesh
 * without usable weights, where moving the mesh's own box is enough.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a mesh deformed by a skeleton: each vertex follows its bones (<see cref="Mesh.BoneWeights"/>) from the
/// pose it was bound in (<see cref="Mesh.BindPoses"/>) to the bones' current world poses, skinned on the CPU for
/// each camera. A mesh without bone weights follows the renderer's own transform.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh;

    /// <summary>The bones, in the order the mesh's bone indices count them.</summary>
    public Transform[] Bones = [];

    /// <summary>
    /// One matrix per bone, from bind pose to current world pose; valid only during the Skin call
    /// that filled it.
    /// </summary>
    [NonSerialized]
    private Matrix4x4[] _skin = [];

    /// <summary>
    /// Grows but does not shrink, so it can be longer than the current mesh: loop to VertexCount,
    /// not to its length.
    /// </summary>
    [NonSerialized]
    private Vector3[] _skinned = [];

    public override Bounds Bounds
    {
        get
        {
            if (SharedMesh is not { VertexCount: > 0 } mesh) return new Bounds(Transform.Position, Vector3.Zero);
            if (mesh.BoneWeights.Length != mesh.VertexCount || Bones.Length == 0)
            {
                var (min, max) = mesh.Bounds;
                return Bounds.Transform(min, max, Transform.LocalToWorldMatrix);
            }

            Skin(mesh);
            Vector3 lo = _skinned[0], hi = lo;
            for (int i = 1; i < mesh.VertexCount; i++)
            {
                lo = Vector3.Min(lo, _skinned[i]);
                hi = Vector3.Max(hi, _skinned[i]);
            }

            return Bounds.FromMinMax(lo, hi);
        }
    }

    /// <summary>The vertices in world space as the bones hold them now.</summary>
    public Vector3[] GetSkinnedVertices()
    {
        if (SharedMesh is not { VertexCount: > 0 } mesh) return [];
        Skin(mesh);
        // The range makes a copy, so the caller's array is not overwritten by the next Skin call.
        return _skinned[..mesh.VertexCount];
    }

    // The box is known once the mesh is skinned, in Collect.
    internal override bool TryGetCullBounds(out Bounds bounds)
    {
        bounds = default;
        return false;
    }

    internal override void Collect(RenderContext context)
    {
        if (SharedMesh is not { VertexCount: > 0 } mesh) return;
        Skin(mesh);
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        Vector3 lo = _skinned[0], hi = lo;
        for (int i = 1; i < mesh.VertexCount; i++)
        {
            lo = Vector3.Min(lo, _skinned[i]);
            hi = Vector3.Max(hi, _skinned[i]);
        }

        // Culling comes after skinning because the box depends on the pose; returning here still
        // saves building the triangles.
        if (!context.IsVisible(Bounds.FromMinMax(lo, hi))) return;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var m = Materials.Length == 0 ? RenderContext.DefaultMaterial : MaterialAt(s);
            var tris = mesh.GetTriangles(s);
            if (m is null || tris.Length == 0) continue;
            // Vertices are written per triangle index, not shared: a quad with 4 vertices and 6
            // indices takes 6 entries.
            var verts = context.List.AllocateVertices(tris.Length, out int start);
            for (int i = 0; i < tris.Length; i++)
            {
                int v = tris[i];
                // Uv and colour arrays count only when they match the vertex count; otherwise the
                // vertex gets default uv or white.
                verts[i] = new DrawVertex(_skinned[v], uv.Length == mesh.VertexCount ? uv[v] : default,
                    colors.Length == mesh.VertexCount ? colors[v] : Color.White);
            }

            context.AddBuilt(this, m, start, tris.Length, (lo + hi) / 2);
        }
    }

    private void Skin(Mesh mesh)
    {
        int n = mesh.VertexCount;
        if (_skinned.Length < n) _skinned = new Vector3[n];
        var src = mesh.Vertices;
        var weights = mesh.BoneWeights;
        if (weights.Length != n || Bones.Length == 0)
        {
            var world = Transform.LocalToWorldMatrix;
            for (int i = 0; i < n; i++) _skinned[i] = Vector3.Transform(src[i], world);
            return;
        }

        if (_skin.Length < Bones.Length) _skin = new Matrix4x4[Bones.Length];
        var bind = mesh.BindPoses;
        for (int b = 0; b < Bones.Length; b++)
        {
            var bone = Bones[b];
            var boneWorld = bone is null || bone.IsDestroyed ? Transform.LocalToWorldMatrix : bone.LocalToWorldMatrix;
            // Row-vector order: the bind pose is applied first, then the bone's world matrix. A
            // bone without a bind pose uses identity.
            _skin[b] = (b < bind.Length ? bind[b] : Matrix4x4.Identity) * boneWorld;
        }

        for (int i = 0; i < n; i++)
        {
            var w = weights[i];
            var v = src[i];
            var p = Part(v, w.BoneIndex0, w.Weight0) + Part(v, w.BoneIndex1, w.Weight1) + Part(v, w.BoneIndex2, w.Weight2) + Part(v, w.BoneIndex3, w.Weight3);
            float total = Valid(w.BoneIndex0, w.Weight0) + Valid(w.BoneIndex1, w.Weight1) + Valid(w.BoneIndex2, w.Weight2) + Valid(w.BoneIndex3, w.Weight3);
            // Dividing by the weight that counted keeps the vertex in place when an influence is
            // dropped: with weights 0.5, 0.3 and 0.2 and the last index out of range, the sum is
            // divided by 0.8. With no valid influence the vertex follows the renderer.
            _skinned[i] = total > 0 ? p / total : Vector3.Transform(v, Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>
    /// The uint casts reject negative indices too, since -1 becomes a huge number. Valid must apply
    /// the same test, or the total would not match the sum.
    /// </summary>
    private Vector3 Part(Vector3 v, int bone, float weight) =>
        weight > 0 && (uint)bone < (uint)Bones.Length ? Vector3.Transform(v, _skin[bone]) * weight : Vector3.Zero;

    private float Valid(int bone, float weight) => weight > 0 && (uint)bone < (uint)Bones.Length ? weight : 0;
}
