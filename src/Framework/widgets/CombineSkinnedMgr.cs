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
        foreach (var r in meshes)
        {
            if (r is null || r.IsDestroyed) continue;
            materials.AddRange(r.Materials);
            if (r.SharedMesh is { } mesh)
            {
                for (int s = 0; s < mesh.SubMeshCount; s++) entries.Add(new CombineInstance(mesh, s));
            }

            var parentName = r.Transform.Parent?.SceneObject.Name;
            foreach (var b in r.Bones)
            {
                if (b is null) continue;
                var name = b.SceneObject.Name;
                var match = Array.Find(transforms, t => t.SceneObject.Name == name);
                if (match is null) continue;
                bones.Add(match);
                if (parentName is not null && parentName.Contains("maozi", StringComparison.Ordinal)) Log.Debug(parentName + "  Equals bones " + name);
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

    // A copy of a mesh's data with its UVs mapped into a rectangle of the atlas.
    private static Mesh WithUv(Mesh mesh, Rect r)
    {
        var copy = new Mesh(mesh.Name)
        {
            Vertices = mesh.Vertices,
            Normals = mesh.Normals,
            Colors = mesh.Colors,
            Uv = [.. mesh.Uv.Select(uv => new Vector2(uv.X * r.Width + r.X, uv.Y * r.Height + r.Y))],
        };
        copy.SubMeshCount = mesh.SubMeshCount;
        for (int s = 0; s < mesh.SubMeshCount; s++) copy.SetTriangles(mesh.GetTriangles(s), s);
        return copy;
    }
}
