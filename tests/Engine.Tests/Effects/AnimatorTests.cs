using System.Numerics;

namespace Engine.Tests.Effects;

/// <summary>The animator's states: the default one on start, switching by name, cross-fades and speeds.</summary>
[Collection("Host")]
public sealed class AnimatorTests
{
    // "idle" holds the object at x = 0; "walk" moves it from x = 0 to x = 2 over two seconds, looping.
    private static (Animator Animator, Transform Body) Build(float speed = 1)
    {
        var idle = new AnimationClip("idle") { Loop = true };
        idle.SetCurve("Body", AnimatedProperty.LocalPosition, new AnimationKey(0, Vector3.Zero), new AnimationKey(1, Vector3.Zero));
        var walk = new AnimationClip("walk") { Loop = true };
        walk.SetCurve("Body", AnimatedProperty.LocalPosition, new AnimationKey(0, Vector3.Zero), new AnimationKey(2, new Vector3(2, 0, 0)));
        walk.SetCurve("Body", AnimatedProperty.LocalEulerAngles, new AnimationKey(0, Vector3.Zero), new AnimationKey(2, new Vector3(0, 90, 0)));
        var controller = new AnimatorController("hero");
        controller.AddState("idle", idle);
        controller.AddState("walk", walk, speed);
        var root = new SceneObject("Hero");
        root.SetActive(false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(5, 5, 5);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        root.SetActive(true);
        return (animator, body.Transform);
    }

    [Fact]
    public void Starts_in_the_default_state_and_plays_a_state_by_name_at_its_speed()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StepSeconds = 0.25f });
        var (animator, body) = Build(speed: 2);
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal(Vector3.Zero, body.LocalPosition); // the default state's pose at once
        animator.Play("walk");
        host.Step(2); // half a second at twice the state's speed: one second into the clip
        Assert.Equal(1f, animator.StateTime, 3);
        Assert.Equal(1f, body.LocalPosition.X, 3);
        Assert.Equal(45f, body.LocalEulerAngles.Y, 1);
        Assert.Same(animator.CurrentStates[0], animator.Controller!.FindState("walk")!.Clip);
        Assert.Equal(2f, animator.GetCurrentStateLength(0));

        animator.Speed = 0.5f;
        host.Step(2); // a quarter second more of the clip
        Assert.Equal(1.5f, body.LocalPosition.X, 3);
        host.Step(4); // past the end: the clip loops
        Assert.Equal(0.5f, body.LocalPosition.X, 3);

        animator.Play("walk", 0.25f);
        Assert.Equal(0.5f, body.LocalPosition.X, 3);
        animator.Play("idle");
        Assert.Equal(0f, body.LocalPosition.X, 3);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_state_it_leaves_to_the_new_one_and_unknown_states_change_nothing()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StepSeconds = 0.25f });
        var (animator, body) = Build();
        var warnings = new List<string>();
        Application.LogMessageReceived += (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        animator.Play("walk");
        host.Step(4); // x = 1
        animator.CrossFadeInFixedTime("idle", 1);
        Assert.True(animator.IsInTransition);
        Assert.Equal("idle", animator.CurrentStateName);
        host.Step(2); // half way: walk has gone on to x = 1.5, idle wants 0
        Assert.Equal(0.75f, body.LocalPosition.X, 3);
        host.Step(2);
        Assert.False(animator.IsInTransition);
        Assert.Equal(0f, body.LocalPosition.X, 3);

        animator.Play("run");
        animator.CrossFade("fly", 0.5f);
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal(2, warnings.Count(w => w.Contains("Hero", StringComparison.Ordinal) && (w.Contains("'run'", StringComparison.Ordinal) || w.Contains("'fly'", StringComparison.Ordinal))));
    }
}
