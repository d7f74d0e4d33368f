/*
 * Checks the tween library: ease curves, paths, loops, killing and sequences. Curves and paths are
 * evaluated directly, while running tweens advance only through HeadlessHost.Step, each step
 * adding the fixed StepSeconds. The expected values therefore follow from the number of steps
 * times that length.
 */
using System.Numerics;
using Engine;
using Orvex.Tweening;

namespace Framework.Tests.Tween;

[Collection("Host")]
public sealed class TweenTests
{
    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1_and_clamps_outside()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 4);
            // Input 7 is clamped to 1, so both calls must give exactly the same value.
            Assert.Equal(EaseCurves.Evaluate(ease, 1f), EaseCurves.Evaluate(ease, 7f));
        }

        Assert.True(EaseCurves.Evaluate(Ease.InQuad, 0.5f) < 0.5f && EaseCurves.Evaluate(Ease.OutQuad, 0.5f) > 0.5f);
    }

    [Fact]
    public void A_path_is_walked_at_an_even_speed_through_its_waypoints()
    {
        var path = new TweenPath([Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 30, 0)]);
        // The legs are 10 and 30 long. A quarter of 40 is 10, which is exactly the first corner;
        // without even speed it would lie elsewhere.
        Assert.Equal(40f, path.Length, 3);
        Assert.Equal(new Vector3(10, 0, 0), path.Evaluate(0.25f));
        Assert.Equal(new Vector3(10, 30, 0), path.Evaluate(1f));
        var curve = new TweenPath([Vector3.Zero, new Vector3(10, 10, 0), new Vector3(20, 0, 0)], PathType.CatmullRom);
        // The curve is symmetric about its middle waypoint, so half its length falls at X = 10.
        Assert.Equal(new Vector3(10, 10, 0).X, curve.Evaluate(0.5f).X, 1);
        Assert.Throws<ArgumentException>(() => new TweenPath([Vector3.Zero]));
    }

    [Fact]
    public void Incremental_loops_go_on_from_the_end_and_a_killed_tween_stops_where_it_is()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StepSeconds = 0.25 });
        float value = -1;
        var t = Tweens.Float(0, 10, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        // Six steps make 1.5 s, halfway through the second loop. Ten more pass the total of 3 s,
        // and three loops of 10 each end at 30.
        host.Step(6);
        Assert.InRange(value, 10.01f, 19.99f); // in the second loop, going on from 10
        host.Step(10);
        Assert.True(t.IsComplete);
        Assert.Equal(30f, value, 3);

        var go = new SceneObject("K");
        var move = Tweens.LocalMove(go.Transform, new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear);
        host.Step(3);
        // Kill takes the target, not the tween, and returns how many it stopped. At 0.75 s of 1 s
        // the move is still running, so one is found.
        Assert.Equal(1, Tweens.Kill(go.Transform));
        var at = go.Transform.LocalPosition.X;
        host.Step(4);
        Assert.Equal(at, go.Transform.LocalPosition.X);
        Assert.True(move.IsKilled && !move.IsComplete);

        // A destroyed target ends its tween quietly.
        var gone = new SceneObject("G");
        var orphan = Tweens.Scale(gone.Transform, Vector3.One * 2, 1f);
        EngineObject.DestroyImmediate(gone);
        host.Step(2);
        Assert.True(orphan.IsKilled);
        // Fewer than one loop is refused, even on a tween that has already finished.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetLoops(0));
    }

    [Fact]
    public void A_looping_sequence_plays_each_loop_to_its_end_when_a_frame_steps_over_it()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StepSeconds = 0.3 });
        float value = -1;
        int starts = 0, ends = 0, childEnds = 0;
        var seq = Tweens.Sequence();
        seq.Append(Tweens.Float(0, 10, 1f, v => value = v).SetEase(Ease.Linear).OnComplete(() => childEnds++));
        seq.AppendCallback(() => ends++);
        seq.OnStart(() => starts++).SetLoops(2);
        host.Step(4); // the fourth frame crosses the end of the first loop (1.2 s)
        // The jump from 0.9 s to 1.2 s must still complete the child and run the callback at 1 s.
        // OnStart counts once for the whole sequence, not once per loop.
        Assert.Equal((1, 1, 1), (starts, ends, childEnds));
        // The 0.2 s left over is carried into the second loop, which gives 2 on the way from 0 to
        // 10.
        Assert.Equal(2f, value, 3);
        host.Step(10);
        Assert.True(seq.IsComplete);
        Assert.Equal((1, 2, 2), (starts, ends, childEnds));
        Assert.Equal(10f, value, 3);
    }
}
