/*
 * Checks when routines run, wait, finish and stop, by driving a headless host frame by frame. A
 * test starts iterator bodies on a probe component, advances frames with host.Step, then reads the
 * returned handle and whatever the bodies wrote into captured locals. The body runs up to its
 * first yield inside StartRoutine, at frame 0, so the frame numbers below count from there. Time
 * is static and shared between tests, which is why the class sits in the "Host" collection: xUnit
 * does not run classes of one collection in parallel.
 */
using System.Collections;
using Engine.Tests.Core;

namespace Engine.Tests.Routines;

[Collection("Host")]
public sealed class RoutineTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. With the default step one frame adds
    /// 0.1 s, and the expected frame numbers in these tests depend on that.
    /// </summary>
    private static (HeadlessHost Host, Probe Probe) NewHost(double step = 0.1)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { StepSeconds = step });
        var probe = new SceneObject("Host").AddComponent<Probe>();
        return (host, probe);
    }

    /// <summary>
    /// With 0.1 s frames, a 0.25 s wait is still short at frame 2 (0.2 s) and passes at frame 3
    /// (0.3 s). An unrecognised value, here the boxed number 42, waits one frame just as null does.
    /// </summary>
    public static TheoryData<string, int> WaitCases => new()
    {
        // yield value, frame in which the routine resumes (first step runs in frame 0)
        { "null", 1 },
        { "endOfFrame", 1 }, // started outside a frame: the end of the first frame
        { "seconds0", 1 },
        { "seconds0.25", 3 },
        { "realtime0.25", 3 },
        { "custom2", 2 },
        { "unknown", 1 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Each_yield_kind_resumes_at_its_frame(string kind, int resumeFrame)
    {
        var (host, probe) = NewHost();
        using var _ = host;
        // The start value of -1 can't be a frame number, so a routine that never resumes fails the
        // comparison.
        int resumedAt = -1;
        var handle = probe.StartRoutine(Body());
        // Five frames go beyond the latest expected resume, so the handle must already be done.
        host.Step(5);
        Assert.Equal(resumeFrame, resumedAt);
        Assert.True(handle.IsDone);
        Assert.False(handle.IsStopped);

        IEnumerator Body()
        {
            yield return kind switch
            {
                "null" => null,
                "endOfFrame" => WaitForEndOfFrame.Instance,
                "seconds0" => new WaitForSeconds(0),
                "seconds0.25" => new WaitForSeconds(0.25f),
                "realtime0.25" => new WaitForSecondsRealtime(0.25f),
                "custom2" => new WaitUntil(() => Time.FrameCount >= 2),
                _ => 42,
            };
            resumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void Scaled_wait_follows_time_scale_and_realtime_wait_ignores_it()
    {
        var (host, probe) = NewHost();
        using var _ = host;
        Time.TimeScale = 0.5f;
        int scaled = -1, real = -1;
        // At half speed a frame adds 0.05 s of scaled time, so 0.19 s is reached at frame 4 (0.20
        // s); unscaled time reaches it at frame 2. Staying just under 0.2 keeps float rounding
        // from moving either result by a frame.
        probe.StartRoutine(Wait(new WaitForSeconds(0.19f), f => scaled = f));
        probe.StartRoutine(Wait(new WaitForSecondsRealtime(0.19f), f => real = f));
        host.Step(6);
        Assert.Equal(2, real);
        Assert.Equal(4, scaled);

        static IEnumerator Wait(object y, Action<int> done)
        {
            yield return y;
            done(Time.FrameCount);
        }
    }

    [Fact]
    public void First_step_runs_inside_start_and_a_nested_routine_is_waited_for()
    {
        var (host, probe) = NewHost();
        using var _ = host;
        var log = new List<string>();
        var outer = probe.StartRoutine(Outer());
        // No frame has run yet: starting the outer routine also enters the nested one.
        Assert.Equal(["outer.begin", "inner.begin"], log);
        host.Step(3);
        Assert.Equal(["outer.begin", "inner.begin", "inner.end@2", "outer.end@2", "instant", "outer.after@2"], log);
        Assert.True(outer.IsDone);

        IEnumerator Outer()
        {
            log.Add("outer.begin");
            // Yielding a bare enumerator runs it as a nested routine. Its two null yields end at
            // frame 2, and the outer body goes on in that same frame.
            yield return Inner();
            log.Add($"outer.end@{Time.FrameCount}");
            // A nested routine that finishes at once does not cost a frame.
            yield return probe.StartRoutine(Instant());
            log.Add($"outer.after@{Time.FrameCount}");
        }

        IEnumerator Inner()
        {
            log.Add("inner.begin");
            yield return null;
            yield return null;
            log.Add($"inner.end@{Time.FrameCount}");
        }

        IEnumerator Instant()
        {
            log.Add("instant");
            yield break;
        }
    }

    [Fact]
    public void Routines_stop_with_their_host_and_waiters_resume_when_stopped_by_handle()
    {
        var (host, probe) = NewHost();
        using var _ = host;
        int ticks = 0;
        var endless = probe.StartRoutine(Endless());
        var waiterProbe = new SceneObject("Other").AddComponent<Probe>();
        bool waiterResumed = false;
        waiterProbe.StartRoutine(Waiter());
        host.Step(2);
        // Stopping by handle resumes the waiter inside this call, since waiterResumed is checked
        // with no further step.
        probe.StopRoutine(endless);
        Assert.True(endless.IsStopped);
        Assert.True(waiterResumed);

        var again = probe.StartRoutine(Endless());
        EngineObject.Destroy(probe.SceneObject);
        host.Step(3);
        Assert.True(again.IsStopped);
        // The count is taken only once the stop is confirmed, so ticks made before the destruction
        // took effect don't matter.
        int frozen = ticks;
        host.Step(2);
        Assert.Equal(frozen, ticks);

        IEnumerator Endless()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        IEnumerator Waiter()
        {
            yield return endless;
            waiterResumed = true;
        }
    }

    [Fact]
    public void A_routine_started_on_a_dying_host_by_a_resumed_waiter_stops_with_it()
    {
        var (host, probe) = NewHost();
        using var _ = host;
        var first = probe.StartRoutine(Forever());
        RoutineHandle? late = null;
        new SceneObject("Other").AddComponent<Probe>().StartRoutine(Waiter());
        host.Step();
        // Destroying the probe stops the first routine, which resumes the waiter on the other
        // object, which in turn starts a routine on the probe being destroyed. That late handle
        // must already be stopped when this call returns, or it would run on a dead host.
        EngineObject.DestroyImmediate(probe);
        Assert.True(first.IsStopped);
        Assert.NotNull(late);
        Assert.True(late.IsStopped);

        IEnumerator Forever()
        {
            while (true) yield return null;
        }

        IEnumerator Waiter()
        {
            yield return first;
            late = probe.StartRoutine(Forever());
        }
    }

    [Fact]
    public void Start_routine_on_an_inactive_object_is_refused_and_a_throwing_routine_ends()
    {
        var (host, probe) = NewHost();
        using var _ = host;
        probe.SceneObject.SetActive(false);
        // A refused start still returns a handle, already stopped, so callers need no null check.
        var refused = probe.StartRoutine(Never());
        Assert.True(refused.IsStopped);
        probe.SceneObject.SetActive(true);
        var failing = probe.StartRoutine(Throws());
        host.Step();
        Assert.True(failing.IsDone);
        Assert.IsType<InvalidOperationException>(failing.Error);

        static IEnumerator Never()
        {
            yield return null;
        }

        static IEnumerator Throws()
        {
            // The yield moves the exception out of StartRoutine and into host.Step. It does not
            // escape from there: the routine ends as done and the handle keeps the exception in
            // Error.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
    }
}
