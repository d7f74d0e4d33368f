/*
 * Checks when CoalescedRefresh starts a new run and when it hands out the one under way. Each test
 * passes in a delegate whose task it controls, one already completed and the other completed by
 * hand, and then counts runs or compares the returned tasks.
 */
using Mirel.TableService.Grains;

namespace TableService.Tests.Grains;

public sealed class CoalescedRefreshTests
{
    [Fact]
    public async Task A_refresh_that_ends_at_once_is_not_handed_out_again_in_place_of_a_new_one()
    {
        // The room list's refresh when every shard has answered before it is awaited (a loaded machine).
        int runs = 0;
        var refresh = new CoalescedRefresh(() =>
        {
            runs++;
            // The run is over before RunAsync can return, so keeping its task for later callers
            // would leave the count at 1.
            return Task.CompletedTask;
        });

        await refresh.RunAsync();
        await refresh.RunAsync();
        await refresh.RunAsync();
        Assert.Equal(3, runs);
    }

    [Fact]
    public async Task Callers_while_a_refresh_is_under_way_share_it_and_the_next_after_it_ends_or_fails_starts_another()
    {
        var pending = new Queue<TaskCompletionSource>();
        var refresh = new CoalescedRefresh(() =>
        {
            var run = new TaskCompletionSource();
            pending.Enqueue(run);
            return run.Task;
        });

        var first = refresh.RunAsync();
        // The same task object comes back and the queue holds one entry, so the second call did
        // not run the delegate.
        Assert.Same(first, refresh.RunAsync());
        Assert.Single(pending);
        // A failed run must reach its callers and then be forgotten; otherwise each later call
        // would get the old exception.
        pending.Dequeue().SetException(new TimeoutException("a shard did not answer"));
        await Assert.ThrowsAsync<TimeoutException>(() => first);

        var second = refresh.RunAsync();
        Assert.NotSame(first, second);
        pending.Dequeue().SetResult();
        await second;
        Assert.NotSame(second, refresh.RunAsync());
    }
}
