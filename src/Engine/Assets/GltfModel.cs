/*
 * Builds the tree in two passes: Build first makes an object for each node reachable from the
 * chosen scene and records it in a node-to-object map, then Read walks that map and attaches
 * renderers. The order matters because a skin's joints can sit anywhere in the tree, so their
 * objects must exist before bones are looked up. ReadMesh and ReadMaterial convert the content,
 * and dictionaries local to one Read call let nodes that share a glTF mesh share one Mesh, and
 * materials that share an image share one texture.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using GMesh = SharpGLTF.Schema2.Mesh;
using GNode = SharpGLTF.Schema2.Node;

namespace Engine;

/// <summary>
/// Reads a binary glTF model (.glb) into a prototype object tree: one object per node with its transform, meshes
/// (one submesh and one material per primitive, base colour and base colour texture), and skins as skinned meshes
/// whose bones are the joint nodes' objects. glTF is right-handed with +Z towards the viewer; the engine looks down
/// +Z, so positions, rotations and bind poses are mirrored in z on the way in.
/// </summary>
public static class GltfModel
{
    /// <summary>
    /// Its own inverse, so FlipZ * M * FlipZ expresses a glTF matrix in engine space: mirror into
    /// glTF space, apply M, mirror back.
    /// </summary>
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <exception cref="InvalidDataException">The bytes are not a binary glTF model this reader takes.</exception>
    public static SceneObject Read(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ModelRoot model;
        try
        {
            model = ModelRoot.ParseGLB(new ArraySegment<byte>(bytes));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Parser failures surface as InvalidDataException, a type Resources.Load catches and
            // turns into null; running out of memory passes through unchanged.
            throw new InvalidDataException($"Model '{name}': not a binary glTF model ({e.Message}).", e);
        }

        var root = SceneObject.NewPrototype(Path.GetFileNameWithoutExtension(name));
        var objects = new Dictionary<GNode, SceneObject>();
        // Without a default scene the first one is used; a model with no scenes yields just the
        // bare root object.
        var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null);
        if (scene is null) return root;
        foreach (var n in scene.VisualChildren) Build(n, root.Transform, objects);
        var meshes = new Dictionary<GMesh, (Mesh Mesh, Material[] Materials)>();
        var textures = new Dictionary<SharpGLTF.Schema2.Image, Texture2D>();
        foreach (var (node, obj) in objects)
        {
            if (node.Mesh is null) continue;
            if (!meshes.TryGetValue(node.Mesh, out var m))
            {
                m = ReadMesh(name, node.Mesh, textures);
                meshes[node.Mesh] = m;
            }

            // ReadMesh leaves BoneWeights empty when no primitive carries both joints and weights,
            // so such a mesh takes the rigid branch even if its node names a skin.
            if (node.Skin is { } skin && m.Mesh.BoneWeights.Length == m.Mesh.VertexCount)
            {
                var bones = new Transform[skin.JointsCount];
                var bind = new Matrix4x4[skin.JointsCount];
                for (int j = 0; j < skin.JointsCount; j++)
                {
                    var (joint, inverseBind) = skin.GetJoint(j);
                    // A joint outside the chosen scene has no object; the mesh's own transform
                    // stands in, which keeps bones[j] aligned with the joint numbers stored in the
                    // weights.
                    bones[j] = objects.TryGetValue(joint, out var jo) ? jo.Transform : obj.Transform;
                    // An inverse bind translation of (1, 2, 3) becomes (1, 2, -3), matching the
                    // mirrored vertices and node transforms.
                    bind[j] = FlipZ * inverseBind * FlipZ;
                }

                m.Mesh.BindPoses = bind;
                var skinned = obj.AddComponent<SkinnedMeshRenderer>();
                skinned.SharedMesh = m.Mesh;
                skinned.Bones = bones;
                skinned.Materials = m.Materials;
            }
            else
            {
                obj.AddComponent<MeshFilter>().Mesh = m.Mesh;
                obj.AddComponent<MeshRenderer>().Materials = m.Materials;
            }
        }

        return root;
    }

    private static void Build(GNode node, Transform parent, Dictionary<GNode, SceneObject> objects)
    {
        var obj = SceneObject.NewChild(node.Name ?? "node" + node.LogicalIndex, parent);
        var t = node.LocalTransform;
        var s = t.Scale;
        var r = t.Rotation;
        var p = t.Translation;
        obj.Transform.LocalPosition = new Vector3(p.X, p.Y, -p.Z);
        // Mirroring z reverses turns about x and y but not about z: a quarter turn about y, (0,
        // 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707). Scale along the axes is unaffected by
        // the mirror.
        obj.Transform.LocalRotation = new Quaternion(-r.X, -r.Y, r.Z, r.W);
        obj.Transform.LocalScale = s;
        objects[node] = obj;
        foreach (var c in node.VisualChildren) Build(c, obj.Transform, objects);
    }

    /// <summary>
    /// Joins the primitives into one set of vertex lists; submesh i and material i both come from
    /// primitive i, so the two lists must grow together.
    /// </summary>
    private static (Mesh, Material[]) ReadMesh(string name, GMesh gm, Dictionary<SharpGLTF.Schema2.Image, Texture2D> textures)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var weights = new List<BoneWeight>();
        var subs = new List<int[]>();
        var materials = new List<Material>();
        bool anyNormals = false, anyUv = false, anyColors = false, anySkin = false;
        foreach (var prim in gm.Primitives)
        {
            var pos = prim.GetVertexAccessor("POSITION") ?? throw new InvalidDataException($"Model '{name}': a primitive of '{gm.Name}' has no positions.");
            int start = verts.Count;
            var p = pos.AsVector3Array();
            foreach (var v in p) verts.Add(new Vector3(v.X, v.Y, -v.Z));
            int n = p.Count;
            Fill(normals, prim.GetVertexAccessor("NORMAL")?.AsVector3Array().Select(v => new Vector3(v.X, v.Y, -v.Z)), n, default, ref anyNormals);
            // The v coordinate is flipped to run the other way up the image: 0.25 becomes 0.75.
            Fill(uv, prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array().Select(v => new Vector2(v.X, 1 - v.Y)), n, default, ref anyUv);
            Fill(colors, prim.GetVertexAccessor("COLOR_0")?.AsColorArray(1).Select(c => new Color(c.X, c.Y, c.Z, c.W)), n, Color.White, ref anyColors);
            var joints = prim.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
            var w = prim.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
            // Both attributes are needed, or the primitive gets default weights. The joint numbers
            // index the skin's joint list, the order in which Read fills its bones.
            Fill(weights, joints is null || w is null ? null
                : joints.Zip(w, (j, k) => new BoneWeight((int)j.X, k.X, (int)j.Y, k.Y, (int)j.Z, k.Z, (int)j.W, k.W)), n, default, ref anySkin);
            // A primitive's indices count from its own first vertex, so start shifts them: with
            // start 4, triangle (0, 1, 2) is stored as 4, 6, 5.
            var tris = new List<int>();
            foreach (var (a, b, c) in prim.GetTriangleIndices())
            {
                // Mirroring in z turns the winding; put it back.
                tris.Add(start + a);
                tris.Add(start + c);
                tris.Add(start + b);
            }

            subs.Add([.. tris]);
            materials.Add(ReadMaterial(name, prim.Material, textures));
        }

        // Vertices go in first because SetTriangles checks every index against them. Attributes
        // that no primitive had stay empty arrays instead of being filled with placeholders.
        var mesh = new Mesh(gm.Name ?? name) { Vertices = [.. verts] };
        if (anyNormals) mesh.Normals = [.. normals];
        if (anyUv) mesh.Uv = [.. uv];
        if (anyColors) mesh.Colors = [.. colors];
        if (anySkin) mesh.BoneWeights = [.. weights];
        mesh.SubMeshCount = Math.Max(1, subs.Count);
        for (int i = 0; i < subs.Count; i++) mesh.SetTriangles(subs[i], i);
        return (mesh, [.. materials]);
    }

    // Appends a primitive's values of one attribute, or fillers when it has none (so every attribute lines up with the positions).
    private static void Fill<T>(List<T> into, IEnumerable<T>? values, int count, T filler, ref bool any)
    {
        // Exactly count values are appended whatever the source holds: extras are cut off and a
        // shortfall is padded, so 3 values for 4 vertices gain one filler.
        int before = into.Count;
        if (values is not null)
        {
            into.AddRange(values.Take(count));
            any = true;
        }

        while (into.Count < before + count) into.Add(filler);
    }

    private static Material ReadMaterial(string name, SharpGLTF.Schema2.Material? gm, Dictionary<SharpGLTF.Schema2.Image, Texture2D> textures)
    {
        // Only BLEND selects the transparent shader; other alpha modes, and a primitive without a
        // material, use the Diffuse one.
        bool blend = gm?.Alpha == AlphaMode.BLEND;
        var m = new Material(Shader.Find(blend ? "Unlit/Transparent" : "Diffuse")!, gm?.Name ?? name);
        if (gm?.FindChannel("BaseColor") is not { } channel) return m;
        var c = channel.Color;
        m.Color = new Color(c.X, c.Y, c.Z, c.W);
        if (channel.Texture?.PrimaryImage is { } image)
        {
            // Keyed by image, so one that several materials use is decoded once per model.
            if (!textures.TryGetValue(image, out var tex))
            {
                tex = Texture2D.Decode(image.Name ?? name + " texture", image.Content.Content.ToArray());
                textures[image] = tex;
            }

            m.MainTexture = tex;
        }

        return m;
    }
}
