using System.Collections;
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Core;

[Collection("Host")]
public sealed class LifeCycleTests
{
    [Fact]
    public void Frame_runs_fixed_start_update_routines_late_render_endofframe_destroy_posted_in_order()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StepSeconds = 0.02 });
        var journal = new List<string>();
        var obj = new SceneObject("A");
        // Adding components to an inactive object holds Awake back, so the shared journal is in
        // place before the first entry. On an active object, p.Awake would land in the list the
        // probe made for itself.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        probe.Journal = journal;
        obj.AddComponent<JournalDrawer>().Journal = journal;
        obj.SetActive(true);
        // StartRoutine runs the body up to its first yield at once, which is why routine.first
        // carries frame 0, before any step.
        probe.StartRoutine(Body(journal));
        host.Step();
        // The whole list is compared, so an extra entry fails the test as surely as a missing or
        // misplaced one. It holds no FixedUpdate entry: the single step of 0.02 seconds must pass
        // without one reaching the probe.
        Assert.Equal(
            [
                "p.Awake@0", "p.OnEnable@0", "routine.first@0",
                "p.Start@1", "p.Update@1", "routine.nextFrame@1", "p.LateUpdate@1",
                "draw@1", "routine.endOfFrame@1", "p.OnDisable@1", "p.OnDestroy@1", "posted@1",
            ],
            journal);

        IEnumerator Body(List<string> j)
        {
            j.Add($"routine.first@{Time.FrameCount}");
            yield return null;
            j.Add($"routine.nextFrame@{Time.FrameCount}");
            // Resumes in the same frame, but only after LateUpdate and drawing, so the next entry
            // follows draw@1.
            yield return WaitForEndOfFrame.Instance;
            j.Add($"routine.endOfFrame@{Time.FrameCount}");
            // Destroy only marks the probe here. Its OnDisable and OnDestroy are noted after this
            // routine's last entry, and the action posted below runs after both, still in frame 1.
            EngineObject.Destroy(probe);
            MainThread.Post(() => j.Add($"posted@{Time.FrameCount}"));
        }
    }

    [Fact]
    public void Awake_waits_for_activation_and_start_comes_once_before_the_first_update()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("A");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        host.Step();
        Assert.Empty(probe.Journal);
        obj.SetActive(true);
        host.Step(2);
        // Fixed steps are filtered out, since this test sets no step length and is only about the
        // order of the other hooks.
        Assert.Equal(["p.Awake@1", "p.OnEnable@1", "p.Start@2", "p.Update@2", "p.LateUpdate@2", "p.Update@3", "p.LateUpdate@3"],
            probe.Journal.Where(e => !e.Contains("Fixed")).ToArray());
    }

    [Fact]
    public void Disabling_stops_updates_but_not_routines_deactivating_stops_both()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("A");
        var probe = obj.AddComponent<Probe>();
        int ticks = 0;
        // Forever yields before it counts, so ticks is still 0 here and grows by one a step: 1
        // after the first step, then 3 after two more with the probe disabled.
        var routine = probe.StartRoutine(Forever());
        host.Step();
        probe.Enabled = false;
        host.Step(2);
        Assert.Equal(3, ticks);
        Assert.Contains("p.OnDisable@1", probe.Journal);
        Assert.DoesNotContain(probe.Journal, e => e.StartsWith("p.Update@2", StringComparison.Ordinal));

        // Deactivating the object ends the routine for good: two more steps leave ticks at 3, and
        // the handle reports both done and stopped.
        obj.SetActive(false);
        host.Step(2);
        Assert.Equal(3, ticks);
        Assert.True(routine.IsDone);
        Assert.True(routine.IsStopped);

        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_destroy_immediate_is_not()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var child = new SceneObject("Child");
        child.Transform.SetParent(a.Transform);
        var probe = child.AddComponent<Probe>();
        host.Step();
        // Called between steps, Destroy leaves the object alive and findable until the end of the
        // next frame. That is frame 2, the number in the expected entries.
        EngineObject.Destroy(a);
        Assert.False(a.IsDestroyed);
        Assert.Same(child, SceneObject.Find("A/Child"));
        host.Step();
        Assert.True(a.IsDestroyed);
        // Only the parent was destroyed, so this shows that the child and its components go with
        // it.
        Assert.True(probe.IsDestroyed);
        // The variable still holds a reference, so a plain null test would not do; IsNull also
        // counts a destroyed object as null.
        Assert.True(EngineObject.IsNull(child));
        Assert.Null(SceneObject.Find("A"));
        // "OnD" matches OnDisable and OnDestroy but not OnEnable.
        Assert.Equal(["p.OnDisable@2", "p.OnDestroy@2"], probe.Journal.Where(e => e.Contains("OnD")).ToArray());

        var b = new SceneObject("B");
        // No step follows: the object must be destroyed by the time the call returns.
        EngineObject.DestroyImmediate(b);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Behaviour_added_during_update_starts_next_frame()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("A");
        var spawner = obj.AddComponent<Spawner>();
        host.Step();
        // The spawner's Update made this probe during frame 1. Awake and OnEnable ran at once, but
        // Start came too late for that frame, so it is the third entry, at index 2, with frame 2.
        var spawned = spawner.Spawned!;
        Assert.Equal(["p.Awake@1", "p.OnEnable@1"], spawned.Journal);
        host.Step();
        Assert.Equal("p.Start@2", spawned.Journal[2]);
    }

    [Fact]
    public void Behaviours_added_by_input_handlers_or_by_a_start_start_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        Probe? fromInput = null, fromStart = null;
        // The handler can be called again in later frames; ??= keeps it to one probe.
        Input.AddPointerDispatch(() => fromInput ??= new SceneObject("I").AddComponent<Probe>());
        var starter = new SceneObject("S").AddComponent<Probe>();
        // Runs inside the starter's own Start, so the new probe appears while starts are being
        // handled. Returning null means there is no routine to run.
        starter.StartBody = () =>
        {
            fromStart = new SceneObject("T").AddComponent<Probe>();
            return null;
        };
        host.Step();
        Assert.Equal(["p.Awake@1", "p.OnEnable@1", "p.Start@1", "p.Update@1"], fromInput!.Journal.Where(e => !e.Contains("Late")).Take(4));
        Assert.Equal(["p.Awake@1", "p.OnEnable@1", "p.Start@1", "p.Update@1"], fromStart!.Journal.Where(e => !e.Contains("Late")).Take(4));
    }

    [Fact]
    public void Exceptions_in_hooks_are_logged_and_do_not_stop_the_frame()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        // Log messages of other kinds are ignored. The check below looks for "boom" within the
        // message, so the engine may add text around it.
        Application.LogMessageReceived += (m, _, t) => { if (t == LogType.Exception) errors.Add(m); };
        new SceneObject("Bad").AddComponent<Thrower>();
        var probe = new SceneObject("Good").AddComponent<Probe>();
        host.Step();
        Assert.Contains(errors, e => e.Contains("boom", StringComparison.Ordinal));
        Assert.Contains("p.Update@1", probe.Journal);
    }

    [Fact]
    public void Quit_broadcasts_once()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("A").AddComponent<Probe>();
        int events = 0;
        Application.Quitting += () => events++;
        Application.Quit();
        host.Step();
        // A second quit after the one the step has handled. Both the event and the probe's hook
        // must still have been reached once in total.
        Application.RunQuit();
        Assert.Equal(1, events);
        Assert.Single(probe.Journal, e => e.StartsWith("p.Quit", StringComparison.Ordinal));
    }

    [Fact]
    public void Frames_of_routines_canvas_ui_raycasts_and_audio_allocate_nothing_while_nothing_changes()
    {
        using var host = new HeadlessHost();
        new SceneObject("r").AddComponent<Looper>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("Events").AddComponent<EventSystem>();
        var img = new SceneObject("Image");
        img.Transform.SetParent(canvas.Transform, false);
        img.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
        img.AddComponent<Image>().Sprite = Sprite.Create(new Texture2D(8, 8));
        var txt = new SceneObject("Text");
        txt.Transform.SetParent(canvas.Transform, false);
        txt.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 100);
        txt.AddComponent<Text>().text = "hello\nworld";
        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<PhysicsRaycaster>();
        new SceneObject("Box") { Transform = { Position = new Vector3(0, 0, 5) } }.AddComponent<BoxCollider>();
        var audio = new SceneObject("Audio").AddComponent<AudioSource>();
        audio.Clip = new AudioClip("c", new float[8000], 1, 1000);
        audio.Loop = true;
        audio.Play();
        // A camera's picture on the canvas, a world-space canvas with a text and an image in view, a mesh out of view
        // (culled) and an animator playing a state.
        var raw = new SceneObject("Raw");
        raw.Transform.SetParent(canvas.Transform, false);
        raw.AddComponent<RawImage>().Texture = new RenderTexture(16, 16);
        var world = new SceneObject("World Canvas") { Transform = { Position = new Vector3(0, 0, 4), LocalScale = new Vector3(0.01f) } };
        world.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var tag = new SceneObject("Tag");
        tag.Transform.SetParent(world.Transform, false);
        tag.AddComponent<Text>().text = "name\ntag";
        var shade = new SceneObject("Shade");
        shade.Transform.SetParent(world.Transform, false);
        shade.AddComponent<Image>();
        var behind = new SceneObject("Behind") { Transform = { Position = new Vector3(0, 0, -5) } };
        behind.AddComponent<MeshFilter>().Mesh = new Mesh("tri") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        behind.AddComponent<MeshRenderer>();
        var clip = new AnimationClip("spin") { Loop = true };
        clip.SetCurve("", AnimatedProperty.LocalEulerAngles, new AnimationKey(0, Vector3.Zero), new AnimationKey(1, new Vector3(0, 90, 0)));
        var controller = new AnimatorController("c");
        controller.AddState("spin", clip);
        controller.AddState("rest", null);
        var animator = new SceneObject("Spinner").AddComponent<Animator>();
        animator.Controller = controller;
        host.SetPointer(50, 50);
        // Lets starts and other first-frame work happen before measuring, so that only settled
        // frames are counted.
        host.Step(3);
        // The fade starts before measuring and is long enough to outlast it, so blending is part
        // of the measured frames. The "rest" state has no clip, which covers fading to an empty
        // state.
        animator.CrossFadeInFixedTime("rest", 5);
        host.Step();
        // Proves that the scene is really drawn and culled; otherwise frames that did nothing
        // would pass the allocation check.
        Assert.NotEmpty(host.DrawList.Items.ToArray());
        Assert.Equal(2, host.DrawList.WorldTextCount);
        Assert.True(host.DrawList.CulledCount > 0);

        // The counter covers the current thread only, so work done on other threads is not
        // measured. The difference is taken before Assert.Equal runs, which keeps the assertion's
        // own allocations out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Still fading after ten steps, so every measured frame included the blend.
        Assert.True(animator.IsInTransition);
    }

    private sealed class Looper : Behaviour
    {
        /// <summary>
        /// The returned enumerator is run by the engine as a routine. It is created once and yields
        /// only null and a shared instance, so resuming it needs no new objects.
        /// </summary>
        protected override IEnumerator? Start() => Loop();

        private static IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }

    private sealed class Spawner : Behaviour
    {
        public Probe? Spawned;

        /// <summary>
        /// Creates the probe in the first Update only; later frames find the field set.
        /// </summary>
        protected override void Update() => Spawned ??= new SceneObject("S").AddComponent<Probe>();
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Notes when drawing happens in the frame. Given the probe's list, its entries fall in
    /// sequence with the probe's.
    /// </summary>
    private sealed class JournalDrawer : Drawer
    {
        public List<string> Journal = [];

        protected override void Draw(DrawList list) => Journal.Add($"draw@{Time.FrameCount}");
    }
}
