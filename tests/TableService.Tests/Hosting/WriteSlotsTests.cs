/*
 * Tests WriteSlots, which limits how many callers may hold a slot at once. One test follows the
 * order of waiters step by step; the other has many threads take and give back slots while it
 * records the highest number held together.
 */
using Mirel.TableService.Hosting;

namespace TableService.Tests.Hosting;

public sealed class WriteSlotsTests
{
    [Fact]
    public async Task Past_the_limit_takers_wait_in_arrival_order_and_each_slot_given_back_lets_one_in()
    {
        var slots = new WriteSlots(2);
        var first = slots.TakeAsync();
        var second = slots.TakeAsync();
        var waiting = Enumerable.Range(0, 3).Select(_ => slots.TakeAsync().AsTask()).ToArray();
        Assert.True(first.IsCompleted && second.IsCompleted);
        Assert.All(waiting, w => Assert.False(w.IsCompleted));

        slots.GiveBack();
        await waiting[0].WaitAsync(TimeSpan.FromSeconds(5));
        // One slot given back admits only the earliest waiter; the other two stay queued.
        Assert.False(waiting[1].IsCompleted || waiting[2].IsCompleted);
        slots.GiveBack();
        slots.GiveBack();
        await Task.WhenAll(waiting).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(2, slots.Taken); // five taken, three given back
    }

    [Fact]
    public async Task Under_contention_from_many_threads_no_more_than_the_limit_hold_a_slot_and_nobody_is_left_waiting()
    {
        const int limit = 4;
        var slots = new WriteSlots(limit);
        int holding = 0, most = 0, done = 0;
        var workers = Enumerable.Range(0, 16).Select(_ => Task.Run(async () =>
        {
            for (int i = 0; i < 2_000; i++)
            {
                await slots.TakeAsync();
                int now = Interlocked.Increment(ref holding);
                int seen;
                // Raises most to now without a lock. If now is 3 and most is 2, the exchange
                // stores 3; if another thread changed most in between, the exchange fails and the
                // loop compares again with the new value.
                while (now > (seen = Volatile.Read(ref most)) && Interlocked.CompareExchange(ref most, now, seen) != seen)
                {
                }

                // Yielding now and then while holding a slot gives other workers time to run into
                // the limit.
                if (i % 7 == 0) await Task.Yield();
                // The count must drop before the slot is given back; otherwise the next holder
                // could be counted first and most would show 5 with a limit of 4.
                Interlocked.Decrement(ref holding);
                slots.GiveBack();
                Interlocked.Increment(ref done);
            }
        })).ToArray();

        // A waiter that is never woken shows up here as a timeout.
        await Task.WhenAll(workers).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(16 * 2_000, done);
        Assert.InRange(most, 1, limit);
        Assert.Equal(0, slots.Taken);
    }
}
