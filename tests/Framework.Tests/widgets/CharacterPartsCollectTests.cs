/*
 * Checks that a character's equipment parts are loaded and merged into one skinned mesh on its
 * skeleton. Small JSON assets are written and built into the host's streaming folder, then Combine
 * is called and frames are pumped until its callback or a log message arrives. The same assets
 * serve the normal case, the one without equipment and those with missing resources.
 */
using Engine;
using Framework.Tests.Resource;

namespace Framework.Tests.Widgets;

[Collection("Host")]
public sealed class CharacterPartsCollectTests
{
    private const string Skeleton = """
        {"kind":"template","name":"Skel","children":[{"name":"hip","children":[{"name":"head"}]}]}
        """;

    private const string Quad = """
        {"kind":"mesh","vertices":[[0,0,0],[1,0,0],[1,1,0]],"uv":[[0,0],[1,0],[1,1]],"triangles":[0,1,2]}
        """;

    /// <summary>
    /// Fills a template by text replacement, which avoids escaping the JSON braces. The match is
    /// case-sensitive, so keys like "name" and "Bones" stay intact. The bone must bear the name of
    /// a skeleton node, "hip" or "head", to be matched up later.
    /// </summary>
    private static string Part(string name, string bone) => """
        {"kind":"template","name":"NAME","children":[
          {"name":"bones","children":[{"name":"BONE"}]},
          {"name":"mesh","components":[{"type":"SkinnedMeshRenderer","fields":{
            "SharedMesh":{"file":"NAME.mesh.json"},"Materials":[{"bundle":"Materials/Skin"}],"Bones":[{"ref":"bones/BONE"}]}}]}]}
        """.Replace("NAME", name, StringComparison.Ordinal).Replace("BONE", bone, StringComparison.Ordinal);

    /// <summary>
    /// The host is handed over still open, so the caller must dispose it.
    /// </summary>
    private static TestHost WithParts()
    {
        var t = new TestHost();
        var src = LoaderFixture.Write(t.Root,
            ("Models/Skel.json", Skeleton),
            ("Models/Body.json", Part("Body", "hip")),
            ("Models/Hat.json", Part("Hat", "head")),
            ("Models/Body.mesh.json", Quad),
            ("Models/Hat.mesh.json", Quad),
            ("Materials/Skin.json", LoaderFixture.Material));
        LoaderFixture.Build(src, t.Streaming);
        return t;
    }

    [Fact]
    public void Parts_are_loaded_and_combined_onto_the_skeleton_and_the_caller_gets_the_model()
    {
        using var t = WithParts();
        CharacterModelController? result = null;
        var character = new Character { Skeleton = "Models/Skel", Equipments = ["Models/Body", "Models/Hat"] };
        CharacterPartsCollect.Instance.Combine(character, false, c => result = c);
        // Loading finishes over several frames, so the callback is awaited by pumping.
        Assert.True(t.Pump(() => result is not null));
        var obj = result!.Obj!;
        var r = obj.GetComponent<SkinnedMeshRenderer>()!;
        // Each part keeps its own submesh and material, and the bones follow the equipment order.
        Assert.Equal(2, r.SharedMesh!.SubMeshCount);
        Assert.Equal(["hip", "head"], r.Bones.Select(b => b.SceneObject.Name));
        // Bones must belong to the loaded model rather than to the parts' own bone nodes, or the
        // mesh would not follow the skeleton.
        Assert.All(r.Bones, b => Assert.True(b.IsChildOf(obj.Transform)));
        Assert.Equal(2, r.Materials.Length);
        result.Release();
    }

    [Fact]
    public void No_equipment_still_calls_back_and_a_missing_part_ends_without_a_call()
    {
        using var t = WithParts();
        using var log = t.CaptureLog();
        CharacterModelController? bare = null;
        CharacterPartsCollect.Instance.Combine(new Character { Skeleton = "Models/Skel" }, true, c => bare = c);
        Assert.True(t.Pump(() => bare is not null));
        // With nothing to merge, the renderer still gets a mesh, with zero vertices.
        Assert.Equal(0, bare!.Obj!.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!.VertexCount);

        bool called = false;
        // One valid part does not rescue the request: a single missing one stops the callback.
        CharacterPartsCollect.Instance.Combine(new Character { Skeleton = "Models/Skel", Equipments = ["Models/Body", "Models/Nope"] }, true, _ => called = true);
        Assert.True(t.Pump(() => log.Any("资源读取出错 Models/Nope")));
        CharacterPartsCollect.Instance.Combine(new Character { Skeleton = "Models/Gone" }, true, _ => called = true);
        Assert.True(t.Pump(() => log.Any("资源读取出错 Models/Gone")));
        // A few extra frames give a late callback the chance to show itself before the check.
        t.Step(5);
        Assert.False(called);
    }
}
