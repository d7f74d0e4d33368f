/*
 * Tests the CWaitCo waiting helpers and KAsyncManager, which runs posted actions on the main
 * thread and stops kept threads on quit. The CWaitCo waits are driven by frames, so their tests
 * create an AppEngine through WithAppEngine and then step the host; After only counts its calls
 * and needs neither.
 */
using Engine;
using Orvex;

namespace Framework.Tests.Concurrency;

[Collection("Host")]
public sealed class CWaitCoTests
{
    private sealed class Flag : IWaitable
    {
        public bool ShouldWait { get; set; } = true;
    }

    private static TestHost WithAppEngine()
    {
        var t = new TestHost();
        AppEngine.New(new SceneObject("Game"), []);
        return t;
    }

    [Fact]
    public void After_calls_on_the_nth_call_and_every_later_one()
    {
        int calls = 0;
        var a = CWaitCo.After(3, () => calls++);
        a();
        a();
        Assert.Equal(0, calls);
        a();
        a();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Wait_calls_back_once_every_waitable_has_cleared()
    {
        using var t = WithAppEngine();
        var a = new Flag();
        var b = new Flag();
        int ok = 0;
        CWaitCo.Wait([a, b], () => ok++);
        a.ShouldWait = false;
        t.Step(3);
        Assert.Equal(0, ok);
        b.ShouldWait = false;
        t.Step();
        Assert.Equal(1, ok);
        t.Step(3);
        Assert.Equal(1, ok);

        int empty = 0;
        CWaitCo.Wait([], () => empty++);
        // With nothing to wait for, the callback runs inside Wait itself, before any step.
        Assert.Equal(1, empty);
    }

    [Fact]
    public void Wait_on_waitables_that_never_clear_never_calls_back()
    {
        using var t = WithAppEngine();
        bool called = false;
        CWaitCo.Wait(new Flag(), () => called = true);
        t.Step(100);
        Assert.False(called);
    }

    [Fact]
    public void WaitCallback_ends_when_the_breaker_is_called_and_TimeCallback_follows_engine_time()
    {
        using var t = WithAppEngine();
        CWaitCoBreak? breaker = null;
        var handle = CWaitCo.WaitCallback(b => breaker = b);
        // WaitCallback hands over the breaker before it returns, so the test can call it later
        // from outside.
        Assert.NotNull(breaker);
        t.Step(2);
        Assert.False(handle.IsDone);
        breaker!();
        t.Step();
        Assert.True(handle.IsDone);

        float at = -1;
        Time.TimeScale = 2;
        CWaitCo.TimeCallback(1f, () => at = Time.UnscaledTime);
        t.Step(20);
        // At a time scale of 2, one engine second takes 0.5 s unscaled, on top of the few frames
        // already run.
        Assert.InRange(at, 0.4f, 0.8f);
    }

    [Fact]
    public void The_async_manager_runs_posted_actions_and_keeps_the_rest_after_a_failure()
    {
        using var t = new TestHost();
        var m = KAsyncManager.Instance!;
        var ran = new List<int>();
        m.AddMainThreadCallback(() => ran.Add(1));
        m.AddMainThreadCallback(() => throw new InvalidOperationException("x"));
        m.AddMainThreadCallback(() => ran.Add(3));
        // Joined before the step, so this action is queued last and the expected order is fixed.
        var worker = new Thread(() => m.AddMainThreadCallback(() => ran.Add(4)));
        worker.Start();
        worker.Join();
        t.Step();
        // The exception ends the batch for that frame; the actions behind it stay queued and run
        // on the next step, without the failed one.
        Assert.Equal([1], ran);
        t.Step();
        Assert.Equal([1, 3, 4], ran);
    }

    [Fact]
    public void Kept_threads_are_stopped_when_the_application_quits()
    {
        // No using here, because disposing is the act under test.
        var t = new TestHost();
        var m = KAsyncManager.Instance!;
        bool interrupted = false;
        var worker = new Thread(() =>
        {
            try { Thread.Sleep(Timeout.Infinite); }
            catch (ThreadInterruptedException) { interrupted = true; }
        });
        worker.Start();
        m.AddThread(worker);
        t.Dispose(); // quits
        // The bounded join makes a thread left sleeping fail the test instead of hanging it, and
        // it ensures the flag is set before it is read.
        Assert.True(worker.Join(60_000));
        Assert.True(interrupted);
        Assert.Null(KAsyncManager.Instance);
    }
}
