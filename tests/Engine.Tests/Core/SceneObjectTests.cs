/*
 * Checks how scene objects are found, cloned, reparented, kept across scene loads and sent
 * messages. Each test builds a small tree under its own headless host and asserts on the result
 * without stepping a frame, so what it checks has to hold as soon as the calls return. Holder
 * carries one member for each cloning rule, and Receiver registers a message handler for the
 * SendMessage test.
 */
using System.Numerics;

namespace Engine.Tests.Core;

[Collection("Host")]
public sealed class SceneObjectTests
{
    [Fact]
    public void Find_by_name_and_by_path_sees_only_active_objects()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("UI Root");
        var camera = new SceneObject("Camera");
        camera.Transform.SetParent(root.Transform);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);

        Assert.Same(camera, SceneObject.Find("UI Root/Camera"));
        // A bare name also finds an object below the root, not just a root.
        Assert.Same(camera, SceneObject.Find("Camera"));
        Assert.Same(root, SceneObject.Find("UI Root"));
        Assert.Null(SceneObject.Find("UI Root/Missing"));
        Assert.Null(SceneObject.Find("Hidden"));
        // Looking through the parent's transform does find an inactive child, unlike
        // SceneObject.Find just above.
        Assert.Same(hidden.Transform, root.Transform.Find("Hidden"));
    }

    [Fact]
    public void Clone_copies_the_subtree_and_points_inner_references_at_the_copies()
    {
        using var host = new HeadlessHost();
        var original = new SceneObject("Panel");
        var label = new SceneObject("Label");
        label.Transform.SetParent(original.Transform);
        label.Transform.LocalPosition = new Vector3(3, 4, 0);
        var outside = new SceneObject("Outside");
        var holder = original.AddComponent<Holder>();
        // Label lies inside the cloned tree and Outside does not: the copy must point at its own
        // label, also within the Items list, but share the outside object.
        holder.Target = label;
        holder.External = outside;
        holder.Items = [label.Transform];
        holder.Count = 7;
        holder.SetSecret(9);
        // Runtime is a property, not a field, so the copy starts at 0 instead of 5. The private
        // _secret is copied because it is marked SerializeField.
        holder.Runtime = 5;
        holder.Changed = () => { };

        var copy = SceneObject.Instantiate(original);
        var copied = copy.GetComponent<Holder>()!;
        var copiedLabel = copy.Transform.Find("Label")!.SceneObject;

        Assert.Equal("Panel(Clone)", copy.Name);
        Assert.NotSame(label, copiedLabel);
        Assert.Same(copiedLabel, copied.Target);
        Assert.Same(outside, copied.External);
        Assert.Same(copiedLabel.Transform, Assert.Single(copied.Items));
        Assert.Equal(7, copied.Count);
        Assert.Equal(9, copied.Secret);
        Assert.Equal(0, copied.Runtime);
        Assert.Null(copied.Changed); // handlers stay with the original
        Assert.Equal(new Vector3(3, 4, 0), copiedLabel.Transform.LocalPosition);
        // The original has already counted its own Awake. A result of 1 shows that the count was
        // not carried over and that the copy's Awake ran once.
        Assert.Equal(1, copied.AwakeCount);
    }

    [Fact]
    public void SetParent_keeps_world_position_unless_told_otherwise()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C");
        child.Transform.LocalPosition = new Vector3(12, 0, 0);
        child.Transform.SetParent(parent.Transform);
        // The world position stays at 12, so the local one becomes (12 - 10) / 2 = 1, with the
        // parent at 10 and scaled by 2.
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(12, 0, 0), child.Transform.Position);

        var other = new SceneObject("O");
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Here the local position 1 is kept instead, and the world position becomes 10 + 2 * 1 =
        // 12.
        Assert.Equal(new Vector3(12, 0, 0), other.Transform.Position);
        // The child already sits below this parent, so the call would close a loop and has to
        // throw.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void Single_scene_load_keeps_only_kept_alive_roots()
    {
        using var host = new HeadlessHost();
        var kept = new SceneObject("Kept");
        SceneObject.DontDestroyOnLoad(kept);
        var gone = new SceneObject("Gone");
        var probe = gone.AddComponent<Probe>();
        // Takes effect within the call: the object is destroyed and its OnDestroy noted in frame
        // 0, with no step in between.
        SceneManager.LoadEmptyScene("Next", LoadSceneMode.Single);
        Assert.True(gone.IsDestroyed);
        Assert.Contains("p.OnDestroy@0", probe.Journal);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, SceneObject.Find("Kept"));
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void SendMessage_reaches_only_registered_handlers()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Observers");
        var receiver = obj.AddComponent<Receiver>();
        // The result tells whether a handler was registered under the name. Receiver registers in
        // Awake, which has already run because its object was active when the component was added.
        Assert.True(obj.SendMessage("OnAuth", "token"));
        Assert.False(obj.SendMessage("Missing", "x"));
        Assert.Equal("token", receiver.Got);
    }

    private sealed class Holder : Behaviour
    {
        public SceneObject? Target;
        public SceneObject? External;
        public List<Transform> Items = [];
        public int Count;
        public Action? Changed;
        public int Runtime { get; set; }

        public int AwakeCount { get; private set; }

        /// <summary>
        /// Private, so it is the attribute that makes cloning copy it.
        /// </summary>
        [SerializeField] private int _secret;

        public int Secret => _secret;

        public void SetSecret(int v) => _secret = v;

        protected override void Awake() => AwakeCount++;
    }

    private sealed class Receiver : Behaviour
    {
        public string? Got;

        protected override void Awake() => RegisterMessage("OnAuth", s => Got = s);
    }
}
