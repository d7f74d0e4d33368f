/*
 * Tests Orvex.Timer on a host clock that moves 0.25 s per step, so durations turn into step
 * counts: a 1 s timer needs four. xUnit creates the class anew for each test, so the constructor
 * and Dispose give each one its own host. The OTimer alias keeps the type apart from
 * System.Threading.Timer.
 */
using Engine;
using Orvex;
using OTimer = Orvex.Timer;

namespace Framework.Tests.Concurrency;

[Collection("Host")]
public sealed class TimerTests : IDisposable
{
    private readonly TestHost _t = new();

    /// <summary>
    /// A quarter is exact in binary, so sums such as 0.75 and 1 carry no rounding error and end on
    /// the expected step.
    /// </summary>
    public TimerTests() => _t.Host.Clock.Step = 0.25;

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Completes_once_after_its_duration_reporting_progress_on_the_way()
    {
        int done = 0;
        var updates = new List<float>();
        var timer = OTimer.Register(1f, () => done++, updates.Add);
        _t.Step(3);
        Assert.Equal(0, done);
        Assert.False(timer.isDone);
        Assert.Equal(0.75f, timer.GetTimeElapsed(), 3);
        Assert.Equal(0.25f, timer.GetTimeRemaining(), 3);
        Assert.Equal(0.25f, timer.GetRatioRemaining(), 3);
        // The first of these steps reaches 1 s; the other two must add neither a completion nor an
        // update, and the manager must have dropped the timer.
        _t.Step(3);
        Assert.Equal(1, done);
        Assert.True(timer.isCompleted);
        Assert.True(timer.isDone);
        Assert.Equal(1f, timer.GetRatioComplete());
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], updates);
        Assert.Equal(0, TimerManager.Current!.Count);
    }

    [Fact]
    public void A_looped_timer_repeats_until_it_is_no_longer_looped()
    {
        int done = 0;
        var timer = OTimer.Register(0.5f, () => done++, isLooped: true);
        // Six steps make 1.5 s, which is three rounds of 0.5 s.
        _t.Step(6);
        Assert.Equal(3, done);
        Assert.False(timer.isDone);
        // The round under way still completes two steps later; the remaining two steps must not
        // start another.
        timer.isLooped = false;
        _t.Step(4);
        Assert.Equal(4, done);
        Assert.True(timer.isCompleted);
    }

    [Fact]
    public void Pause_holds_the_elapsed_time_and_resume_continues_from_there()
    {
        int done = 0;
        var timer = OTimer.Register(1f, () => done++);
        _t.Step(2);
        OTimer.Pause(timer);
        Assert.True(timer.isPaused);
        // Eight steps are 2 s, twice the duration, so a timer that kept counting while paused
        // would have fired.
        _t.Step(8);
        Assert.Equal(0.5f, timer.GetTimeElapsed(), 3);
        Assert.Equal(0, done);
        OTimer.Resume(timer);
        _t.Step(1);
        Assert.Equal(0.75f, timer.GetTimeElapsed(), 3);
        _t.Step(1);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Cancelled_timers_never_call_back_and_cancel_all_reaches_every_timer()
    {
        int done = 0;
        var a = OTimer.Register(0.5f, () => done++);
        var b = OTimer.Register(0.5f, () => done++);
        var c = OTimer.Register(0.5f, () => done++);
        _t.Step(1);
        a.Cancel();
        // A null timer is accepted and ignored.
        OTimer.Cancel(null);
        Assert.True(a.isCancelled);
        Assert.Equal(0.25f, a.GetTimeElapsed(), 3);
        // Only b and c are still running, so their isCancelled flags can come from this call
        // alone.
        OTimer.CancelAllRegisteredTimers();
        _t.Step(4);
        Assert.Equal(0, done);
        Assert.True(b.isCancelled && c.isCancelled && b.isDone);
        a.Resume();
        Assert.False(a.isPaused);
    }

    [Fact]
    public void Game_time_follows_the_time_scale_and_real_time_does_not()
    {
        int game = 0, real = 0;
        var g = OTimer.Register(0.5f, () => game++);
        var r = OTimer.Register(0.5f, () => real++, useRealTime: true);
        Assert.True(r.usesRealTime);
        Assert.False(g.usesRealTime);
        // The scale is static, hence the finally block: a failing step must not leave time stopped
        // for later tests.
        Time.TimeScale = 0f;
        try
        {
            _t.Step(4);
        }
        finally
        {
            Time.TimeScale = 1f;
        }

        Assert.Equal(0, game);
        // Four steps give the real-time timer 1 s, past its 0.5 s, and it fires just once.
        Assert.Equal(1, real);
        Assert.Equal(0f, g.GetTimeElapsed());
    }

    [Fact]
    public void A_timer_ends_silently_with_its_owner()
    {
        int done = 0;
        var owner = new SceneObject("owner").AddComponent<KBehaviour>();
        var timer = OTimer.Register(1f, () => done++, autoDestroyOwner: owner);
        _t.Step(1);
        // The owner goes after 0.25 s, and the four steps that follow would otherwise reach the
        // full second. The timer then counts as done but not as completed.
        EngineObject.Destroy(owner.SceneObject);
        _t.Step(4);
        Assert.Equal(0, done);
        Assert.True(timer.isDone);
        Assert.False(timer.isCompleted);
    }

    [Fact]
    public void A_raising_callback_is_logged_and_the_other_timers_keep_running()
    {
        using var log = _t.CaptureLog();
        int done = 0;
        OTimer? inner = null;
        // Registered before the others, so the second callback shows that the exception did not
        // end the round.
        OTimer.Register(0.25f, () => throw new InvalidOperationException("boom"));
        OTimer.Register(0.25f, () =>
        {
            done++;
            inner = OTimer.Register(0.25f, () => done++);
        });
        _t.Step(3);
        // One count comes from the outer callback and one from the timer it registers while timers
        // are being processed.
        Assert.Equal(2, done);
        Assert.True(inner!.isCompleted);
        Assert.True(log.Any("boom"));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    public void A_duration_of_nothing_fires_on_the_next_frame(float duration)
    {
        int done = 0;
        var timer = OTimer.Register(duration, () => done++);
        // Negative and NaN durations are brought to zero, and the ratio is still 1 rather than the
        // NaN that 0/0 would give.
        Assert.Equal(0f, timer.duration);
        _t.Step(1);
        Assert.Equal(1, done);
        Assert.Equal(1f, timer.GetRatioComplete());
    }
}
