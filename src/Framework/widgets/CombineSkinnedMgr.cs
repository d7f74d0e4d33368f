using System.Numerics;
using Engine;
using Frame.Game.Utility;
using Orvex;

/// <summary>Merges the skinned meshes of equipment parts into one skinned mesh on a skeleton.</summary>
public sealed class CombineSkinnedMgr : Singleton<CombineSkinnedMgr>
{
    /// <summary>Size of the packed texture of a combined character.</summary>
    public const int AtlasSize = 512;

    public const string CombinedShader = "Mobile/Diffuse";

    /// <summary>
    /// Puts one skinned mesh on <paramref name="skeleton"/> made of every submesh of <paramref name="meshes"/>, whose
    /// bones are the skeleton's bones of the same names. With <paramref name="combine"/> the parts' textures are
    /// packed into one atlas and everything draws with one material; otherwise the parts keep their materials.
    /// The parts' own meshes are left as they were.
    /// </summary>
    public void CombineObject(SceneObject skeleton, SkinnedMeshRenderer[] meshes, bool combine)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        ArgumentNullException.ThrowIfNull(meshes);
        var transforms = skeleton.GetComponentsInChildren<Transform>(includeInactive: true);
        var materials = new List<Material>();
        var entries = new List<CombineInstance>();
        var bones = new List<Transform>();
        var bindPoses = new List<Matrix4x4>();
        // Per combine entry, the map from its part's bone indices to the indices in the combined bone list (-1: no match).
        var boneMaps = new List<int[]>();
        foreach (var r in meshes)
        {
            if (r is null || r.IsDestroyed) continue;
            materials.AddRange(r.Materials);
            var map = new int[r.Bones.Length];
            Array.Fill(map, -1);
            var parentName = r.Transform.Parent?.SceneObject.Name;
            for (int bi = 0; bi < r.Bones.Length; bi++)
            {
                var b = r.Bones[bi];
                if (b is null) continue;
                var name = b.SceneObject.Name;
                var match = Array.Find(transforms, t => t.SceneObject.Name == name);
                if (match is null) continue;
                map[bi] = bones.Count;
                bones.Add(match);
                var poses = r.SharedMesh?.BindPoses ?? [];
                bindPoses.Add(bi < poses.Length ? poses[bi] : Matrix4x4.Identity);
                if (parentName is not null && parentName.Contains("maozi", StringComparison.Ordinal)) Log.Debug(parentName + "  Equals bones " + name);
            }

            if (r.SharedMesh is { } mesh)
            {
                for (int s = 0; s < mesh.SubMeshCount; s++)
                {
                    entries.Add(new CombineInstance(mesh, s));
                    boneMaps.Add(map);
                }
            }
        }

        Material? single = null;
        if (combine)
        {
            single = new Material(Shader.Find(CombinedShader) ?? new Shader(CombinedShader));
            var textures = materials.Select(m => m.GetTexture("_MainTex")).ToArray();
            var rects = TexturePacker.Pack(textures, 0, AtlasSize, out var atlas, skeleton.Name + " atlas");
            single.MainTexture = atlas;
            // Each entry draws with the material of the same index; its UVs move into that material's place.
            for (int i = 0; i < entries.Count; i++)
            {
                if (i >= rects.Length)
                {
                    Log.Warning("CombineObject {0}: submesh {1} has no material to pair with", skeleton.Name, i);
                    continue;
                }

                entries[i] = entries[i] with { Mesh = WithUv(entries[i].Mesh, rects[i]) };
            }
        }

        foreach (var old in skeleton.GetComponents<SkinnedMeshRenderer>()) EngineObject.DestroyImmediate(old);
        var renderer = skeleton.AddComponent<SkinnedMeshRenderer>();
        var combined = new Mesh(skeleton.Name);
        combined.CombineMeshes(entries, mergeSubMeshes: combine);
        RemapBoneWeights(combined, entries, boneMaps);
        combined.BindPoses = [.. bindPoses];
        renderer.SharedMesh = combined;
        renderer.Bones = [.. bones];
        if (!combine)
        {
            Log.Info("combine " + combine);
            renderer.Materials = [.. materials];
        }
        else
        {
            renderer.Materials = [single!];
        }
    }

    // The combined mesh holds each entry's vertices in entry order; their bone indices move to the combined list.
    private static void RemapBoneWeights(Mesh combined, List<CombineInstance> entries, List<int[]> maps)
    {
        var weights = combined.BoneWeights;
        if (weights.Length != combined.VertexCount) return;
        int v = 0;
        for (int e = 0; e < entries.Count; e++)
        {
            var map = maps[e];
            int n = entries[e].Mesh.VertexCount;
            for (int i = 0; i < n; i++, v++)
            {
                var w = weights[v];
                weights[v] = new BoneWeight(Map(map, w.BoneIndex0), w.Weight0, Map(map, w.BoneIndex1), w.Weight1,
                    Map(map, w.BoneIndex2), w.Weight2, Map(map, w.BoneIndex3), w.Weight3);
            }
        }
    }

    private static int Map(int[] map, int index) => (uint)index < (uint)map.Length ? map[index] : -1;

    // A copy of a mesh's data with its UVs mapped into a rectangle of the atlas.
    private static Mesh WithUv(Mesh mesh, Rect r)
    {
        var copy = new Mesh(mesh.Name)
        {
            Vertices = mesh.Vertices,
            Normals = mesh.Normals,
            Colors = mesh.Colors,
            BoneWeights = mesh.BoneWeights,
            BindPoses = mesh.BindPoses,
            Uv = [.. mesh.Uv.Select(uv => new Vector2(uv.X * r.Width + r.X, uv.Y * r.Height + r.Y))],
        };
        copy.SubMeshCount = mesh.SubMeshCount;
        for (int s = 0; s < mesh.SubMeshCount; s++) copy.SetTriangles(mesh.GetTriangles(s), s);
        return copy;
    }
}
