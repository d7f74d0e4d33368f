/*
 * Checks the KTool helpers that work on live scene objects: search, paths, layers, transforms,
 * destruction, effects, colliders and shaders. Every test starts from the same small tree, Root
 * holding A and B, and A holding Leaf, built in the constructor on a fresh TestHost. The depth of
 * Leaf tells a recursive helper from one that stops at direct children, while B serves as the
 * untouched sibling or second user.
 */
using System.Numerics;
using Engine;
using Orvex;

namespace Framework.Tests.util;

[Collection("Host")]
public sealed class KToolSceneTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so the host exists before the scene objects below
    /// are created; keep it first.
    /// </summary>
    private readonly TestHost _t = new();
    private readonly SceneObject _root = new("Root");
    private readonly SceneObject _a = new("A");
    private readonly SceneObject _b = new("B");
    private readonly SceneObject _leaf = new("Leaf");

    public KToolSceneTests()
    {
        _a.Transform.SetParent(_root.Transform, false);
        _b.Transform.SetParent(_root.Transform, false);
        _leaf.Transform.SetParent(_a.Transform, false);
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Finding_naming_and_layering_walk_the_whole_tree()
    {
        // The leaf is switched off first, so the searches must also find inactive objects.
        _leaf.SetActive(false);
        Assert.Same(_leaf.Transform, KTool.DFSFindObject(_root.Transform, "Leaf"));
        Assert.Same(_leaf.Transform, _root.Transform.FindDeep("Leaf"));
        // The search covers descendants only: looking for Root from Root finds nothing.
        Assert.Null(KTool.DFSFindObject(_root.Transform, "Root"));
        Assert.Equal("Root/A/Leaf", KTool.GetRootPathName(_leaf.Transform));
        Assert.Equal("Root/A/Leaf", _leaf.Transform.GetPath());
        Assert.Same(_b, KTool.GetSceneObject("Root/B"));
        Assert.Null(KTool.GetSceneObject("Root/Nope"));
        KTool.SetLayer(_root, 5);
        Assert.All(new[] { _root, _a, _b, _leaf }, o => Assert.Equal(5, o.Layer));
        // Layering is recursive by default. With recursive off Root changes to 3 while Leaf keeps
        // the 5 from before.
        KTool.SetLayer(_root, 3, recursive: false);
        Assert.Equal(3, _root.Layer);
        Assert.Equal(5, _leaf.Layer);
        _root.SetLayerRecursively(8);
        Assert.Equal(8, _leaf.Layer);
    }

    [Fact]
    public void Transforms_reset_copy_and_reparent()
    {
        // Root is moved off the origin to separate the two resets: the local one leaves A at its
        // parent's (10, 0, 0), the world one brings it to zero.
        _root.Transform.Position = new Vector3(10, 0, 0);
        _a.Transform.LocalPosition = new Vector3(1, 2, 3);
        _a.Transform.LocalScale = new Vector3(2, 2, 2);
        _a.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        KTool.ResetLocalTransform(_a.Transform);
        Assert.Equal(new Vector3(10, 0, 0), _a.Transform.Position);
        Assert.Equal(Vector3.One, _a.Transform.LocalScale);
        KTool.ResetTransform(_a.Transform);
        Assert.Equal(Vector3.Zero, _a.Transform.Position);
        _b.Transform.LocalPosition = new Vector3(4, 5, 6);
        KTool.CopyTransformToTarget(_b.Transform, _leaf.Transform);
        // B starts at world (14, 5, 6), its local offset plus Root's 10. The objects have
        // different parents, so the positions are compared with a small tolerance instead of
        // exactly.
        Assert.True(Vector3.Distance(_b.Transform.Position, _leaf.Transform.Position) < 1e-4f);
        // The first argument becomes the child of the second, and its local position is zeroed, so
        // the offset (4, 5, 6) does not survive.
        KTool.SetChild(_b.Transform, _leaf.Transform);
        Assert.Same(_leaf.Transform, _b.Transform.Parent);
        Assert.Equal(Vector3.Zero, _b.Transform.LocalPosition);
    }

    [Fact]
    public void Children_are_destroyed_and_the_parent_stays()
    {
        KTool.DestroySceneObjectChildren(_root);
        // The results are read after one more frame; Leaf goes too, as a child of A.
        _t.Step(1);
        Assert.True(_a.IsDestroyed && _b.IsDestroyed && _leaf.IsDestroyed);
        Assert.False(_root.IsDestroyed);
        Assert.Equal(0, _root.Transform.ChildCount);
    }

    [Fact]
    public void Effects_scale_take_their_own_render_queue_and_colliders_move_in_depth()
    {
        _a.AddComponent<ParticleSystem>();
        // Particle systems sit on two levels, with none on B. Each object that has one gets local
        // scale 2, and B must stay at 1.
        _leaf.AddComponent<ParticleSystem>();
        KTool.ScaleParticleSystem(_root, 2f);
        Assert.Equal(new Vector3(2, 2, 2), _a.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 2, 2), _leaf.Transform.LocalScale);
        Assert.Equal(Vector3.One, _b.Transform.LocalScale);

        // Both renderers start with one shared material at queue 3000. The helper must give them
        // their own copies, otherwise the last assertion would read 3100 and other users of the
        // material would change too.
        var shared = new Material(new Shader("fx", 3000));
        var r1 = _a.AddComponent<MeshRenderer>();
        var r2 = _b.AddComponent<MeshRenderer>();
        r1.Materials = [shared];
        r2.Materials = [shared];
        KTool.SetParticleSystemRenderQueue(_root, 3100);
        Assert.Equal(3100, r1.SharedMaterial!.RenderQueue);
        Assert.Equal(3100, r2.SharedMaterial!.RenderQueue);
        Assert.Equal(3000, shared.RenderQueue);

        var box = _a.AddComponent<BoxCollider>();
        var sphere = _leaf.AddComponent<SphereCollider>();
        box.Center = new Vector3(1, 1, 1);
        KTool.AdjustCollidersCenterZ(_root, -4);
        // Z is replaced, not shifted: adding -4 to 1 would give -3. X and Y stay as they were.
        Assert.Equal(new Vector3(1, 1, -4), box.Center);
        Assert.Equal(-4f, sphere.Center.Z);
    }

    [Fact]
    public void Shaders_by_name_and_the_network_kind()
    {
        using var log = _t.CaptureLog();
        Shader.Register(new Shader("Test/KTool"));
        Assert.NotNull(KTool.FindShader("Test/KTool"));
        Assert.Null(KTool.FindShader("Test/None"));
        // A missing shader gives null and a log line, not an exception.
        Assert.True(log.Any("Not found shader: Test/None"));
        // Reachability is a static setting, so the test sets it before each call; the local
        // network counts as wifi and the carrier network does not.
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(KTool.IsWifi());
        Application.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.False(KTool.IsWifi());
    }
}
