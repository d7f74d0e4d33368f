/*
 * Tests the helper components of visual effects: the length of an effect, timed children, render
 * queues and replay. Each test builds a small effect tree, sets fields on the component and then
 * steps the host, whose frames last 1/30 s, so waits are given as step counts. The length
 * calculation is called directly and needs no steps. Render queue following needs a WidgetFixture,
 * because the value comes from the draw call of a real widget.
 */
using Engine;
using Engine.UI;

namespace Framework.Tests.Widgets;

[Collection("Host")]
public sealed class EffectComponentTests
{
    [Fact]
    public void Effect_length_is_the_longest_part_capped_at_two_seconds()
    {
        using var host = new TestHost();
        var fx = new SceneObject("fx");
        var ps = WidgetFixture.Child(fx, "ps").AddComponent<ParticleSystem>();
        ps.Duration = 1;
        ps.StartLifetime = 0.5f;
        var config = fx.AddComponent<UEffectConfig>();
        // Duration and particle lifetime add up: 1 + 0.5 = 1.5.
        Assert.Equal(1.5f, config.CalculateLifeTime());

        var hidden = WidgetFixture.Child(fx, "hidden");
        // Inactive children still count: delay 0.2 plus duration 1.5 gives 1.7, which beats the
        // particles' 1.5.
        hidden.SetActive(false);
        var curve = hidden.AddComponent<EffectCurveAnimation>();
        curve.Delay = 0.2f;
        curve.Duration = 1.5f;
        Assert.Equal(1.7f, UEffectConfig.CalculateEffectLifeTime(fx), 5);

        var scroll = fx.AddComponent<EffectUVScroll>();
        scroll.XSpeed = 0.55f;
        // A repeating scroll has no end and adds nothing here. One pass would take 1 / 0.55, about
        // 1.82 s, and would already have beaten 1.7.
        Assert.Equal(1.7f, UEffectConfig.CalculateEffectLifeTime(fx), 5);
        scroll.Repeat = false;
        Assert.Equal(1 / 0.55f, UEffectConfig.CalculateEffectLifeTime(fx), 5);

        fx.AddComponent<Animation>().Clip = new AnimationClip("long", 3);
        // The 3 s clip is cut to the cap of 2. The instance method also stores its result in
        // lifeTime, which the next line reads.
        Assert.Equal(2f, config.CalculateLifeTime());
        Assert.Equal(2f, config.lifeTime);
    }

    [Fact]
    public void An_old_particle_emitter_makes_the_length_unbounded_with_a_warning()
    {
        using var host = new TestHost();
        using var log = host.CaptureLog();
        var fx = new SceneObject("legacy");
        WidgetFixture.Child(fx, "e").AddComponent<ParticleEmitter>();
        // The old emitter gives float.MaxValue, which is not cut to the two-second cap.
        Assert.Equal(float.MaxValue, UEffectConfig.CalculateEffectLifeTime(fx));
        Assert.True(log.Any("CalculateEffectLifeTime MaxLifeTime! legacy"));

        var animated = new SceneObject("anim");
        animated.AddComponent<Animator>().CurrentStates = [new AnimationClip("idle", 0.75f)];
        var sprite = animated.AddComponent<EffectSpriteAnimation>();
        sprite.FrameCount = 12;
        sprite.FramesPerSecond = 24;
        sprite.Delay = 0.1f;
        // The sprite needs 0.1 + 12 / 24 = 0.6 s, so the 0.75 s clip is longer. With a delay of
        // 0.5 it needs 1 s and wins.
        Assert.Equal(0.75f, UEffectConfig.CalculateEffectLifeTime(animated), 5);
        sprite.Delay = 0.5f;
        Assert.Equal(1f, UEffectConfig.CalculateEffectLifeTime(animated), 5);
    }

    [Fact]
    public void Timed_children_show_inside_their_window_and_restart_on_enable()
    {
        using var host = new TestHost();
        var fx = new SceneObject("fx");
        var child = WidgetFixture.Child(fx, "spark");
        var timer = fx.AddComponent<FxActiveObjs>();
        // The child is due to show from 1 s to 1 + 2 = 3 s after the timer starts.
        timer.items = [new FxActiveObj_Item { obj = child, waitTime = 1, lifeTime = 2 }];
        host.Step(2);
        Assert.False(child.ActiveSelf);
        host.Step(29); // about 1.03 s
        Assert.True(child.ActiveSelf);
        host.Step(58); // about 2.97 s
        Assert.True(child.ActiveSelf);
        // Now 92 steps have run, about 3.07 s, just past the end of the window.
        host.Step(3);
        Assert.False(child.ActiveSelf);

        timer.Enabled = false;
        // Enabling sets the time to zero at once, before any step. The 40 steps below, about 1.33
        // s, then land inside the window again.
        timer.Enabled = true;
        Assert.Equal(0, timer.totalTime);
        host.Step(40);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void A_copy_of_an_effect_runs_its_own_timetable_on_its_own_children()
    {
        using var host = new TestHost();
        var fx = new SceneObject("fx");
        var child = WidgetFixture.Child(WidgetFixture.Child(fx, "inner"), "spark");
        fx.AddComponent<FxActiveObjs>().items = [new FxActiveObj_Item { obj = child, waitTime = 0.5f, lifeTime = 10 }];
        // The copy needs its own item objects, with obj pointing into its own tree. A shared item
        // would make both timers drive the source's child.
        var copy = SceneObject.Instantiate(fx);
        var copied = copy.GetComponent<FxActiveObjs>()!.items[0];
        Assert.Same(copy.Transform.Find("inner/spark")!.SceneObject, copied.obj);
        Assert.Equal(0.5f, copied.waitTime);
        Assert.Same(child, fx.GetComponent<FxActiveObjs>()!.items[0].obj);
        // With the source switched off, the copy's own timer has to show the copied child. 30
        // steps are about 1 s, past the wait of 0.5 s.
        fx.SetActive(false);
        host.Step(30);
        Assert.True(copied.obj!.ActiveSelf);
    }

    [Fact]
    public void Fixed_render_queue_is_set_once_and_the_component_turns_off()
    {
        using var host = new TestHost();
        var mat = new Material(new Shader("fx"));
        var set = new SceneObject("fx").AddComponent<FxRenderQSet>();
        set.mat = mat;
        set.renderQ = 3100;
        host.Step();
        Assert.Equal(3100, mat.RenderQueue);
        Assert.False(set.Enabled);
    }

    [Fact]
    public void Render_queue_follows_the_widget_draw_call_and_only_when_it_changes()
    {
        using var ui = new WidgetFixture();
        var widget = ui.Button().GetComponent<UISprite>()!;
        var shared = new Material(new Shader("fx"));
        var fx = new SceneObject("fx");
        var r = WidgetFixture.Child(fx, "mesh").AddComponent<MeshRenderer>();
        r.Materials = [shared];
        var mod = fx.AddComponent<RenderQueueModifier>();
        mod.m_target = widget;
        mod.m_type = RenderQueueModifier.RenderType.BACK;
        ui.Host.Step(3);
        Assert.Equal(3000, widget.DrawCall!.RenderQueue);
        // BACK puts the effect 100 below the widget's queue: 3000 - 100 = 2900. The write goes to
        // the renderer's own material, so the shared one keeps 2000 and other users of it are not
        // moved.
        Assert.Equal(2900, r.Material!.RenderQueue);
        Assert.Equal(2000, shared.RenderQueue);

        // A value put in by hand shows whether the modifier writes again: while the draw call's
        // queue is unchanged, the 5 must survive.
        r.Material.RenderQueue = 5;
        ui.Host.Step(3);
        Assert.Equal(5, r.Material.RenderQueue);

        ui.Panel.GetComponent<UIPanel>()!.RenderQueue = UIPanel.RenderQueueMode.StartAt;
        ui.Panel.GetComponent<UIPanel>()!.StartingRenderQueue = 3200;
        mod.m_type = RenderQueueModifier.RenderType.FRONT;
        ui.Host.Step(3);
        // FRONT puts the effect one above the widget's queue: 3200 + 1.
        Assert.Equal(3201, r.Material.RenderQueue);
    }

    [Fact]
    public void Replay_prepares_once_and_resets_animations_and_trails_on_every_enable()
    {
        using var host = new TestHost();
        var fx = new SceneObject("fx");
        var curve = WidgetFixture.Child(fx, "c").AddComponent<EffectCurveAnimation>();
        var trail = WidgetFixture.Child(fx, "t").AddComponent<TrailRenderer>();
        // The curve and the trail are added first, because the helper prepares the tree while it
        // is being added, before any step.
        var help = fx.AddComponent<FxReplayHelp>();
        Assert.True(help.isInit);
        Assert.True(curve.IsReplayPrepared);
        host.Step(10);
        // Gives the trail a point, so that the zero count after the restart proves it was cleared.
        trail.AddPosition(new System.Numerics.Vector3(1, 0, 0), Time.TimeSinceStartup);
        Assert.True(curve.Elapsed > 0.2f);

        fx.SetActive(false);
        // No step follows: the reset happens while the object is being enabled, so the first new
        // frame shows no old state.
        fx.SetActive(true);
        Assert.Equal(0, curve.Elapsed);
        Assert.Equal(0, trail.PositionCount);
    }
}
