/*
 * Exercises UniThread, which runs work on worker threads or on the main thread and hands results,
 * errors and group results to callbacks. The test's own thread acts as the main thread, since
 * delivery happens while it runs the host's frames. The usual pattern is to enqueue, pump until a
 * condition holds, then step a few more frames to catch anything delivered twice or too late.
 * Groups must be declared with their member total before tasks join them by name.
 */
using Framework.Tests.Resource;
using Orvex;

namespace Framework.Tests.Concurrency;

[Collection("Host")]
public sealed class UniThreadTests
{
    /// <summary>
    /// A payload for tests in which the result itself does not matter.
    /// </summary>
    private static readonly byte[] One = [1];

    [Fact]
    public void A_result_task_that_throws_delivers_only_its_error_on_the_main_thread()
    {
        using var t = new TestHost();
        Exception? error = null;
        int? thread = null;
        bool completed = false;
        UniThread.EnqueueAsyncMainTask("bad", () => throw new InvalidOperationException("no"), _ => completed = true, e =>
        {
            error = e;
            thread = Environment.CurrentManagedThreadId;
        });
        Assert.True(t.Pump(() => error is not null));
        Assert.Equal("no", error!.Message);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        // More frames would reveal a late completion: the error has to come instead of it, not as
        // well.
        t.Step(2);
        Assert.False(completed);
        Assert.Equal(0, UniThread.PendingTaskCount);
    }

    [Fact]
    public void A_worker_action_runs_off_the_main_thread_and_its_error_comes_back()
    {
        using var t = new TestHost();
        // The worker id starts equal to the main one, so the last check passes only if the action
        // ran on another thread.
        int main = Environment.CurrentManagedThreadId, worker = main;
        Exception? error = null;
        UniThread.EnqueueAsyncTask("act", () =>
        {
            worker = Environment.CurrentManagedThreadId;
            throw new FormatException("bad");
        }, e => error = e);
        Assert.True(t.Pump(() => error is not null));
        Assert.IsType<FormatException>(error);
        Assert.NotEqual(main, worker);
    }

    [Fact]
    public void A_task_enqueued_from_a_completion_is_parked_and_delivered_in_a_later_frame()
    {
        using var t = new TestHost();
        // −1 stands for not delivered yet, which lets the pump condition test for zero or more.
        int firstFrame = -1, secondFrame = -1;
        UniThread.EnqueueAsyncMainTask("first", () => One, _ =>
        {
            firstFrame = t.Host.FrameCount;
            UniThread.EnqueueAsyncMainTask("second", () => One, _ => secondFrame = t.Host.FrameCount, null);
        }, null);
        Assert.True(t.Pump(() => secondFrame >= 0));
        Assert.True(secondFrame > firstFrame);
    }

    [Fact]
    public void A_main_thread_task_runs_at_the_next_pump()
    {
        using var t = new TestHost();
        var engine = new Engine.SceneObject("_UniThread").AddComponent<UniThread>();
        int ranAt = -1;
        UniThread.EnqueueSyncedMainTask("main", () => ranAt = t.Host.FrameCount, null);
        // The enqueue call must not run the task itself, even though it is made on the main
        // thread.
        Assert.Equal(-1, ranAt);
        t.Step(2);
        Assert.True(ranAt > 0);
        Assert.NotNull(engine);
    }

    [Fact]
    public void A_group_calls_back_once_on_the_main_thread_with_every_member()
    {
        using var t = new TestHost();
        var calls = new List<Dictionary<string, object?>>();
        int? thread = null;
        UniThread.CreateGroup("g", 3, false, r =>
        {
            // Copied, so the checks see what the callback saw, whatever happens to the dictionary
            // afterwards.
            calls.Add(new Dictionary<string, object?>(r));
            thread = Environment.CurrentManagedThreadId;
        });
        UniThread.EnqueueAsyncMainTask("a", "g", () => [1], null);
        UniThread.EnqueueAsyncMainTask("b", "g", () => [2], null);
        // A failing member still counts towards the three and appears with a null result;
        // otherwise the group would never complete.
        UniThread.EnqueueAsyncMainTask("c", "g", () => throw new InvalidOperationException(), null);
        Assert.True(t.Pump(() => calls.Count > 0));
        t.Step(3);
        var result = Assert.Single(calls);
        // Sorted because workers may finish in any order.
        Assert.Equal(["a", "b", "c"], result.Keys.Order());
        Assert.Equal(new byte[] { 1 }, result["a"]);
        Assert.Null(result["c"]);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(0, UniThread.GroupCount);
        UniThread.CreateGroup("g", 1, false, null); // the name is free again
    }

    [Fact]
    public void A_group_with_more_members_than_its_total_still_completes_once_and_frees_its_name()
    {
        using var t = new TestHost();
        int calls = 0, ran = 0;
        // The total is 2 but three members join, so completion must work when the finished count
        // has already gone past the total.
        UniThread.CreateGroup("late", 2, false, _ => calls++);
        for (int i = 0; i < 3; i++) UniThread.EnqueueAsyncMainTask("m" + i, "late", () => { Interlocked.Increment(ref ran); return One; }, null);
        // Every member, the late one included, ends before the pump first looks at the group.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref ran) == 3, 10_000));
        // The counter rises just before a member returns, so reaching 3 does not mean that the
        // last task has ended. The pause gives it time to do so.
        Thread.Sleep(100);
        Assert.True(t.Pump(() => calls > 0));
        // More frames would show a second call caused by the surplus member.
        t.Step(3);
        Assert.Equal(1, calls);
        Assert.Equal(0, UniThread.GroupCount);
        UniThread.CreateGroup("late", 1, false, null);
    }

    [Fact]
    public void Members_of_the_same_name_leave_the_later_result()
    {
        using var t = new TestHost();
        Dictionary<string, object?>? result = null;
        UniThread.CreateGroup("dup", 2, true, r => result = new Dictionary<string, object?>(r));
        // The sleep makes the first x likely to finish last. The expected 2 shows that the member
        // enqueued later wins, not the one that finishes later.
        UniThread.EnqueueAsyncMainTask("x", "dup", () => { Thread.Sleep(20); return [1]; }, null);
        UniThread.EnqueueAsyncMainTask("x", "dup", () => [2], null);
        // Volatile.Read makes sure that a write from another thread is noticed.
        Assert.True(t.Pump(() => Volatile.Read(ref result) is not null));
        Assert.Equal(new byte[] { 2 }, Assert.Single(result!).Value);
    }

    [Fact]
    public void Groups_must_be_created_once_before_members_join()
    {
        using var t = new TestHost();
        // The call itself throws on the caller's thread, and the rejected task must not stay in
        // the pending count.
        var e = Assert.Throws<InvalidOperationException>(() => UniThread.EnqueueAsyncMainTask("m", "nope", () => One, null));
        Assert.Equal("No group named 'nope' found. Declare with UniThread.CreateGroup", e.Message);
        Assert.Equal(0, UniThread.PendingTaskCount);
        UniThread.CreateGroup("once", 1, false, null);
        // The name is taken from creation on, even though no member has joined.
        Assert.Throws<ArgumentException>(() => UniThread.CreateGroup("once", 1, false, null));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_once_and_the_pump_goes_on()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        bool second = false;
        UniThread.EnqueueAsyncMainTask("thrower", () => One, _ => throw new InvalidOperationException("cb"), null);
        UniThread.EnqueueAsyncMainTask(string.Empty, () => One, _ => throw new InvalidOperationException("anon"), null);
        // Queued behind two callbacks that throw, so its completion proves that the pump went on.
        UniThread.EnqueueAsyncMainTask("next", () => One, _ => second = true, null);
        Assert.True(t.Pump(() => second && UniThread.PendingTaskCount == 0));
        // An error reported again in a later frame would push the counts below above one.
        t.Step(2);
        Assert.Equal(1, log.Count("Thread 'thrower' failed to process onComplete properly. System.InvalidOperationException - cb:\nSTACK:\n"));
        Assert.Equal(1, log.Count("Thread <unnamed> failed to process onComplete properly. "));
    }

    [Fact]
    public void The_runner_text_lists_every_field_in_order()
    {
        var r = new UniThread.TaskRunner { Name = "n", GroupName = "g", PositionInGroup = 2 };
        // Null tasks print as nothing after the equals sign. Only the start and the end of the
        // text are compared; what stands between them is left open.
        Assert.StartsWith("[TaskRunner: Name=n, GroupName=g, PositionInGroup=2, TaskWithResult=, Task=, IsComplete=False", r.ToString(), StringComparison.Ordinal);
        Assert.EndsWith("ReturnsResult=False, IsThreaded=False]", r.ToString(), StringComparison.Ordinal);
    }
}
