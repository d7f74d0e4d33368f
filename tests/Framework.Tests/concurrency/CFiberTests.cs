/*
 * Tests the CFiber scheduler, which steps enumerators on the host's frames. PlayRoutine runs the
 * first step at once and returns an id; the fiber is moved in only on a later frame, after which
 * KillRoutine can find it, so a test that means to kill a fiber steps the host first. Step
 * counters and recorded frame numbers show when a fiber ran.
 */
using System.Collections;
using Engine;
using Orvex;

namespace Framework.Tests.Concurrency;

[Collection("Host")]
public sealed class CFiberTests
{
    private static IEnumerator Counter(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    /// <summary>
    /// Steps do not follow the exact fraction: a scale of 2.6 gives 30 steps in 10 frames, not 26,
    /// and 0.3 gives 3 steps in 9 frames, one for every three.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, 10)]
    [InlineData(2f, 10, 20)]
    [InlineData(2.6f, 10, 30)]
    [InlineData(0.5f, 10, 5)]
    [InlineData(0.3f, 9, 3)]
    public void The_time_scale_sets_steps_per_frame(float scale, int frames, int steps)
    {
        using var t = new TestHost();
        var fiber = CFiber.Instance;
        t.Step(); // the host starts
        int n = 0;
        fiber.PlayRoutine(Counter(() => n++));
        n = 0; // the first step runs inside PlayRoutine
        fiber.TimeScale = scale;
        // Starts the count afresh so that slow scales, which step only on some frames, begin at a
        // known point.
        fiber.UpdateCount = 0;
        t.Step(frames);
        Assert.Equal(steps, n);
    }

    [Fact]
    public void A_fiber_that_ends_at_once_is_dropped_and_never_steps_again()
    {
        using var t = new TestHost();
        int steps = 0;
        IEnumerator Once()
        {
            steps++;
            yield break;
        }

        var id = CFiber.Instance.PlayRoutine(Once());
        Assert.Equal(1, steps);
        Assert.False(CFiber.Instance.KillRoutine(id)); // not moved in yet
        t.Step(3);
        Assert.Equal(1, steps);
        Assert.DoesNotContain(id, CFiber.Instance.Routines.Keys);
    }

    [Fact]
    public void A_killed_fiber_stops_and_ids_keep_growing()
    {
        using var t = new TestHost();
        int n = 0;
        var id = CFiber.Instance.PlayRoutine(Counter(() => n++));
        t.Step();
        Assert.True(CFiber.Instance.KillRoutine(id));
        int at = n;
        t.Step(3);
        Assert.Equal(at, n);
        Assert.False(CFiber.Instance.KillRoutine(id));
        Assert.True(CFiber.Instance.PlayRoutine(Counter(() => { })) > id);
    }

    private sealed class FrameWait(int frames) : CFiberBase
    {
        public int EndedAtFrame = -1;

        public override IEnumerator Wait()
        {
            for (int i = 0; i < frames; i++) yield return null;
            EndedAtFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void A_fiber_waiting_on_a_custom_waitable_resumes_after_its_wait_ends()
    {
        using var t = new TestHost();
        var wait = new FrameWait(3);
        int resumedAt = -1;
        IEnumerator Body()
        {
            yield return wait;
            resumedAt = Time.FrameCount;
        }

        CFiber.Instance.PlayRoutine(Body());
        t.Step(12);
        Assert.True(wait.IsFinish);
        // The fiber goes on in the frame after its wait has finished, hence the + 1.
        Assert.Equal(wait.EndedAtFrame + 1, resumedAt);
    }

    [Fact]
    public void An_engine_wait_inside_a_fiber_takes_engine_time_whatever_the_fiber_speed()
    {
        using var t = new TestHost();
        CFiber.Instance.TimeScale = 3;
        float resumedAt = -1;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(1f);
            resumedAt = Time.TimeSinceStartup;
        }

        CFiber.Instance.PlayRoutine(Body());
        t.Step(25);
        // 25 frames of 1/30 second are about 0.83 s, short of the wait; ten more reach about 1.17
        // s. Had the scale of 3 applied, the wait would have ended after about 10 frames.
        Assert.Equal(-1, resumedAt);
        t.Step(10);
        Assert.InRange(resumedAt, 1f, 1.2f);
    }

    [Fact]
    public void A_time_scale_of_zero_fails_its_assertion_and_runs_nothing()
    {
        using var t = new TestHost();
        int n = 0;
        CFiber.Instance.PlayRoutine(Counter(() => n++));
        CFiber.Instance.TimeScale = 0;
        using var log = t.CaptureLog();
        t.Step(2);
        // The single step is the one inside PlayRoutine; the failed assertion is logged and does
        // not escape Step.
        Assert.Equal(1, n);
        Assert.True(log.Any("Assert Failed! "));
    }
}
