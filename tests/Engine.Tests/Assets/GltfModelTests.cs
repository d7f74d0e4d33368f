/*
 * Decodes models generated by GlbWriter and checks the scene objects that come out, first as a
 * prototype and then as a live copy. glTF and the engine differ in the direction of Z and in the
 * origin of texture coordinates, so several expected values are flipped against the input. Each
 * test opens a HeadlessHost before it touches scene objects, and the shared collection keeps xUnit
 * from running these tests in parallel with others that use the host.
 */
using System.Numerics;

namespace Engine.Tests.Assets;

[Collection("Host")]
public sealed class GltfModelTests
{
    /// <summary>
    /// Four different colours, so a flipped or swapped row or column changes at least one pixel.
    /// </summary>
    private static Texture2D Checker()
    {
        var t = new Texture2D(2, 2, "checker");
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(1, 0, Color.Green);
        t.SetPixel(0, 1, Color.Blue);
        t.SetPixel(1, 1, Color.White);
        t.Apply();
        return t;
    }

    [Fact]
    public void A_binary_model_reads_into_a_prototype_with_its_mesh_texture_and_mirrored_transform()
    {
        using var host = new HeadlessHost();
        var glb = GlbWriter.TexturedCube(2, new Vector3(1, 2, 3), Checker(), "Dice");
        Assert.Equal(ContentKinds.Model, ContentKinds.KindOf("Dice.glb", glb));
        var root = (SceneObject)ContentKinds.Decode(ContentKinds.Model, "Dice.glb", glb, null);
        Assert.True(root.IsPrototype);
        var node = root.Transform.Find("Dice")!;
        Assert.Equal(new Vector3(1, 2, -3), node.LocalPosition); // glTF's +Z faces the viewer; ours looks along it
        var mesh = node.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        // Six faces with four vertices and two triangles each; the import must not merge or split
        // them.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(36, mesh.GetTriangles(0).Length);
        Assert.Equal((new Vector3(-1), new Vector3(1)), mesh.Bounds);
        // glTF counts texture rows from the top: (0, 1) there is (0, 0) here.
        Assert.Equal(new Vector2(0, 0), mesh.Uv[0]);
        var material = node.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal("Diffuse", material.Shader.Name);
        Assert.Equal(Color.Green, material.MainTexture!.GetPixel(1, 0));

        // Only a copy of the prototype goes live. The single draw expected below also shows that
        // the prototype itself is not drawn.
        var live = SceneObject.Instantiate(root);
        host.Step();
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        // The cube sits at z = -3 after mirroring, so a camera at z = -10 looking along +Z has it
        // in front.
        cam.Transform.Position = new Vector3(1, 2, -10);
        host.Step();
        Assert.Equal(["Dice"], host.DrawList.MeshDraws.ToArray().Select(d => d.Tag ?? ""));
        Assert.NotNull(live);
    }

    /// <summary>
    /// The second case has a correct magic number and version but declares 200 bytes where only 12
    /// exist, so it gets past a check of the signature alone.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x67, 0x6C, 0x54, 0x46, 2, 0, 0, 0, 200, 0, 0, 0 })]
    public void Damaged_models_are_data_errors(byte[] bytes)
    {
        using var host = new HeadlessHost();
        Assert.Throws<InvalidDataException>(() => ContentKinds.Decode(ContentKinds.Model, "bad.glb", bytes, null));
    }

    [Fact]
    public void A_skinned_model_gets_a_skinned_mesh_whose_bones_are_its_joint_objects()
    {
        using var host = new HeadlessHost();
        var proto = (SceneObject)ContentKinds.Decode(ContentKinds.Model, "Rig.glb", GlbWriter.SkinnedTriangle(), null);
        var live = SceneObject.Instantiate(proto);
        var r = live.Transform.Find("Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        var tip = live.Transform.Find("Root/Tip")!;
        // Bone order has to follow the skin's joints list, because the vertices pick their bones
        // by position in it.
        Assert.Equal(["Root", "Tip"], r.Bones.Select(b => b.SceneObject.Name));
        // The bone must be the copy's own object; one still pointing into the prototype would
        // ignore the move below.
        Assert.Same(tip, r.Bones[1]);
        Assert.Equal(new Vector3(0, 2, 0), r.GetSkinnedVertices()[2]); // bound where it was made
        // Vertex 2 is at (0, 1, 0) relative to the tip, so moving the tip to x = 0.5 takes the
        // vertex to (0.5, 2, 0).
        tip.LocalPosition = new Vector3(0.5f, 1, 0);
        var v = r.GetSkinnedVertices();
        Assert.Equal(new Vector3(0.5f, 2, 0), v[2]); // the tip's vertex goes with it
        Assert.Equal(new Vector3(1, 0, 0), v[1]); // the root's stay
    }
}
