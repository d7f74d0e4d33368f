/*
 * Checks how CombineSkinnedMgr replaces a skeleton's skinned renderer with one built from several
 * parts, with and without texture packing. Skeleton and Part build the inputs: a small bone tree,
 * and renderers whose quads, materials and bones are numbered or named so that they can be
 * recognised in the result. Part bones live in a tree of their own, so the link to the skeleton is
 * by name. A TestHost is opened before any scene object is made and stays open until the test
 * ends. Results are read back from the renderer on the skeleton, and two tests also check that the
 * parts keep their data.
 */
using System.Numerics;
using Engine;

namespace Framework.Tests.Widgets;

/// <summary>
/// xUnit runs tests of one collection one after another. They need that, because they go through
/// process-wide state such as CombineSkinnedMgr.Instance.
/// </summary>
[Collection("Host")]
public sealed class CombineSkinnedMgrTests
{
    /// <summary>
    /// The head is inactive on purpose: a bone search that skipped inactive objects would lose it,
    /// and the expected bone lists below would fail.
    /// </summary>
    private static SceneObject Skeleton()
    {
        var root = new SceneObject("skeleton");
        var hip = WidgetFixture.Child(root, "hip");
        WidgetFixture.Child(hip, "spine");
        var head = WidgetFixture.Child(hip, "head");
        head.SetActive(false);
        return root;
    }

    /// <summary>A part with a quad per submesh (UVs across the unit square), a material per submesh and bones by name.</summary>
    private static SkinnedMeshRenderer Part(string name, int subMeshes, string[] bones, Texture2D? texture = null, string parent = "parts")
    {
        var holder = new SceneObject(parent);
        var boneRoot = WidgetFixture.Child(holder, "bones");
        var go = WidgetFixture.Child(holder, name);
        var mesh = new Mesh(name);
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int s = 0; s < subMeshes; s++)
        {
            // Quad s covers x from s to s + 1 and adds four vertices, so its first vertex has
            // index 4 * s.
            verts.AddRange([new(s, 0, 0), new(s + 1, 0, 0), new(s + 1, 1, 0), new(s, 1, 0)]);
            uvs.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        }

        mesh.Vertices = [.. verts];
        mesh.Uv = [.. uvs];
        // Two triangles per quad. For s = 1 the indices are 4, 5, 6 and 4, 6, 7, counted from the
        // start of the part's mesh.
        for (int s = 0; s < subMeshes; s++) mesh.SetTriangles([4 * s, 4 * s + 1, 4 * s + 2, 4 * s, 4 * s + 2, 4 * s + 3], s);
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.Materials = [.. Enumerable.Range(0, subMeshes).Select(s =>
        {
            // The index in the material name (body0, body1) lets a test read the order of the
            // materials from their names.
            var m = new Material(new Shader("Part"), name + s);
            if (texture is not null) m.MainTexture = texture;
            return m;
        })];
        r.Bones = [.. bones.Select(b => WidgetFixture.Child(boneRoot, b).Transform)];
        return r;
    }

    [Fact]
    public void Without_combining_every_submesh_and_material_is_kept_in_part_order()
    {
        using var host = new TestHost();
        var skeleton = Skeleton();
        var old = skeleton.AddComponent<SkinnedMeshRenderer>();
        var body = Part("body", 2, ["hip", "tail", "spine"]);
        var hat = Part("hat", 2, ["head"], parent: "maozi_01");
        CombineSkinnedMgr.Instance.CombineObject(skeleton, [body, hat], combine: false);

        // The renderer already on the skeleton must go, otherwise the Single check on the next
        // line would find two.
        Assert.True(old.IsDestroyed);
        var r = Assert.Single(skeleton.GetComponents<SkinnedMeshRenderer>());
        Assert.Equal(4, r.SharedMesh!.SubMeshCount);
        // Every entry brings its mesh's whole vertex list (8 vertices) and its own submesh's indices.
        Assert.Equal(32, r.SharedMesh.VertexCount);
        // The fourth entry is hat's submesh 1. Three entries of 8 vertices come before it, and its
        // quad starts at vertex 4 of its own mesh, so its indices start at 24 + 4 = 28.
        Assert.Equal([28, 29, 30, 28, 30, 31], r.SharedMesh.GetTriangles(3));
        Assert.Equal(["body0", "body1", "hat0", "hat1"], r.Materials.Select(m => m.Name));
        // "tail" is not in the skeleton; the inactive "head" is.
        Assert.Equal(["hip", "spine", "head"], r.Bones.Select(b => b.SceneObject.Name));
        Assert.All(r.Bones, b => Assert.True(b.IsChildOf(skeleton.Transform)));
    }

    [Fact]
    public void Combining_packs_the_textures_draws_with_one_material_and_leaves_the_parts_meshes_as_they_were()
    {
        using var host = new TestHost();
        var skeleton = Skeleton();
        var red = new Texture2D(256, 256, "red");
        // Pixels holds four values per pixel, so a step of 4 sets red and leaves the other
        // channels as they were.
        for (int i = 0; i < red.Pixels.Length; i += 4) red.Pixels[i] = 255;
        var body = Part("body", 1, ["hip"], red);
        var hair = Part("hair", 1, ["head"], new Texture2D(128, 128, "blank"));
        // ToArray takes a snapshot, so UVs rewritten in place in the part's own mesh would show up
        // in the comparison below.
        var before = body.SharedMesh!.Uv.ToArray();
        CombineSkinnedMgr.Instance.CombineObject(skeleton, [body, hair], combine: true);

        var r = skeleton.GetComponent<SkinnedMeshRenderer>()!;
        var mat = Assert.Single(r.Materials);
        Assert.Equal("Mobile/Diffuse", mat.Shader.Name);
        var atlas = mat.MainTexture!;
        Assert.Equal((512, 512), (atlas.Width, atlas.Height));
        Assert.Equal(1, r.SharedMesh!.SubMeshCount);
        // Two quads of 6 indices each, now in a single submesh.
        Assert.Equal(12, r.SharedMesh.GetTriangles(0).Length);
        Assert.Equal(before, body.SharedMesh.Uv);

        // Each part's UVs now span its own block of the atlas, and the body's block is red.
        var uv = r.SharedMesh.Uv;
        // Body owns vertices 0 to 3 and hair 4 to 7. Vertices 0 and 2 of a quad carry UVs (0,0)
        // and (1,1), so their difference is the size of the block: 256 / 512 = 0.5 for body and
        // 128 / 512 = 0.25 for hair.
        var (bodyMin, bodyMax) = (uv[0], uv[2]);
        Assert.Equal(0.5f, bodyMax.X - bodyMin.X, 4);
        Assert.Equal(0.25f, uv[6].X - uv[4].X, 4);
        // Samples the centre of the block, away from its edges. V is turned round because pixel
        // rows count in the opposite direction.
        int px = (int)((bodyMin.X + bodyMax.X) / 2 * 512), py = (int)((1 - (bodyMin.Y + bodyMax.Y) / 2) * 512);
        Assert.Equal(1f, atlas.GetPixel(px, py).R);
        int hx = (int)((uv[4].X + uv[6].X) / 2 * 512), hy = (int)((1 - (uv[4].Y + uv[6].Y) / 2) * 512);
        Assert.Equal(0f, atlas.GetPixel(hx, hy).R);
    }

    [Fact]
    public void Nothing_to_combine_gives_an_empty_mesh()
    {
        using var host = new TestHost();
        var skeleton = Skeleton();
        // An empty part list still leaves a renderer with a mesh, so callers can read SharedMesh
        // without a null check.
        CombineSkinnedMgr.Instance.CombineObject(skeleton, [], combine: true);
        var r = skeleton.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(0, r.SharedMesh!.VertexCount);
        Assert.Empty(r.Bones);
    }

    [Fact]
    public void Bone_weights_and_bind_poses_follow_their_bones_into_the_combined_list()
    {
        using var host = new TestHost();
        var skeleton = Skeleton();
        var body = Part("body", 1, ["hip", "tail", "spine"]);
        var hat = Part("hat", 1, ["head"]);
        // Body vertices follow spine (part index 2), the unmatched tail (1) and hip (0); the hat's follow head.
        body.SharedMesh!.BoneWeights = [BoneWeight.Single(2), BoneWeight.Single(1), new BoneWeight(0, 0.5f, 2, 0.5f), BoneWeight.Single(0)];
        body.SharedMesh.BindPoses = [Matrix4x4.CreateTranslation(1, 0, 0), Matrix4x4.CreateTranslation(2, 0, 0), Matrix4x4.CreateTranslation(3, 0, 0)];
        hat.SharedMesh!.BoneWeights = [.. Enumerable.Repeat(BoneWeight.Single(0), 4)];
        hat.SharedMesh.BindPoses = [Matrix4x4.CreateTranslation(4, 0, 0)];
        CombineSkinnedMgr.Instance.CombineObject(skeleton, [body, hat], combine: true);
        var r = skeleton.GetComponent<SkinnedMeshRenderer>()!;
        // The merged bone list is hip 0, spine 1, head 2. Part indices are translated into it:
        // body's 2 becomes 1, its 0 stays 0, and hat's 0 becomes 2.
        Assert.Equal(["hip", "spine", "head"], r.Bones.Select(b => b.SceneObject.Name));
        var w = r.SharedMesh!.BoneWeights;
        Assert.Equal(1, w[0].BoneIndex0); // spine
        Assert.Equal(-1, w[1].BoneIndex0); // the tail has no bone in the skeleton: the weight is dropped
        // Both slots of a two-bone weight are translated: hip and spine, 0 and 2 in the part,
        // become 0 and 1.
        Assert.Equal((0, 1), (w[2].BoneIndex0, w[2].BoneIndex1));
        Assert.Equal(2, w[4].BoneIndex0); // the hat's first vertex: head
        // M41 holds the X translation, which marks each pose. The tail's pose (2) drops out with
        // its bone, so poses and bones stay index for index.
        Assert.Equal([1f, 3f, 4f], r.SharedMesh.BindPoses.Select(m => m.M41));
        // The parts keep their own indices.
        Assert.Equal(2, body.SharedMesh.BoneWeights[0].BoneIndex0);
    }
}
