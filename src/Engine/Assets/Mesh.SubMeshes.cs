/*
 * Manages the index lists, where list i holds submesh i's triangles and all lists index the one
 * shared vertex array. SetTriangles validates against the vertices present at that moment, so
 * assign Vertices before triangles. CombineMeshes gathers its result in local lists and replaces
 * the mesh's data only at the end.
 */
namespace Engine;

public sealed partial class Mesh
{
    /// <summary>Number of index lists (one per material); resizing keeps the first ones and adds empty ones.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            while (_subMeshes.Count < value) _subMeshes.Add([]);
        }
    }

    /// <summary>
    /// Hands out the stored array itself, so writing into it changes the mesh without passing
    /// through Check.
    /// </summary>
    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    /// <summary>
    /// Both arguments are checked before anything changes, so a rejected call leaves the mesh as it
    /// was. On a mesh with one submesh, setting submesh 3 grows the count to 4, with 1 and 2 empty.
    /// </summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        Check(triangles);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if (subMesh >= _subMeshes.Count) SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = triangles;
    }

    /// <summary>
    /// Replaces this mesh by the given submeshes of other meshes, one after another (vertex data as is, no
    /// transforms): one submesh per entry, or a single merged one.
    /// </summary>
    public void CombineMeshes(IReadOnlyList<CombineInstance> entries, bool mergeSubMeshes)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var vertices = new List<System.Numerics.Vector3>();
        var normals = new List<System.Numerics.Vector3>();
        var uv = new List<System.Numerics.Vector2>();
        var colors = new List<Color>();
        var weights = new List<BoneWeight>();
        // One source having an attribute is enough for the result to have it; sources lacking it
        // are padded below.
        bool hasNormals = false, hasUv = false, hasColors = false, hasWeights = false;
        foreach (var e in entries)
        {
            hasNormals |= e.Mesh.Normals.Length > 0;
            hasUv |= e.Mesh.Uv.Length > 0;
            hasColors |= e.Mesh.Colors.Length > 0;
            hasWeights |= e.Mesh.BoneWeights.Length > 0;
        }

        var lists = new List<int[]>();
        foreach (var e in entries)
        {
            var m = e.Mesh ?? throw new ArgumentException("A combine entry has no mesh.", nameof(entries));
            // Each entry brings its mesh's whole vertex array, so its indices move by the vertices
            // already added: after a 4-vertex entry, index 0 becomes 4.
            int offset = vertices.Count;
            vertices.AddRange(m.Vertices);
            if (hasNormals) normals.AddRange(Fill(m.Normals, m.VertexCount, default));
            if (hasUv) uv.AddRange(Fill(m.Uv, m.VertexCount, default));
            if (hasColors) colors.AddRange(Fill(m.Colors, m.VertexCount, Color.White));
            if (hasWeights) weights.AddRange(Fill(m.BoneWeights, m.VertexCount, default));
            var tris = m.GetTriangles(e.SubMesh);
            var shifted = new int[tris.Length];
            for (int i = 0; i < tris.Length; i++) shifted[i] = tris[i] + offset;
            lists.Add(shifted);
        }

        // All sources have been read by now, so this mesh may itself be among the entries.
        _vertices = [.. vertices];
        Normals = [.. normals];
        Uv = [.. uv];
        Colors = [.. colors];
        BoneWeights = [.. weights];
        // With no entries either mode leaves one empty submesh.
        _subMeshes = mergeSubMeshes ? [[.. lists.SelectMany(static t => t)]] : lists.Count == 0 ? [[]] : lists;
    }

    /// <summary>
    /// An array whose length differs from the vertex count is replaced entirely by fillers, not
    /// padded.
    /// </summary>
    private static IEnumerable<T> Fill<T>(T[] values, int count, T filler) =>
        values.Length == count ? values : Enumerable.Repeat(filler, count);

    private void Check(int[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(value));
        foreach (var i in value)
        {
            // The unsigned comparison also catches negative indices, since -1 becomes 4294967295.
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Index {i} is outside the {_vertices.Length} vertices.", nameof(value));
        }
    }
}
