using System.Collections.Concurrent;

namespace Mirel.TableService.Hosting;

/// <summary>
/// At most <paramref name="limit"/> holders at once; past it, takers wait in arrival order. Taking a free slot
/// and giving one back with nobody waiting is a single interlocked operation (no lock): every action of a silo
/// takes one, from every thread.
/// </summary>
internal sealed class WriteSlots(int limit)
{
    private readonly ConcurrentQueue<TaskCompletionSource> _waiting = new();

    // Holders plus waiters.
    private int _taken;

    /// <summary>Holders plus waiters now.</summary>
    public int Taken => Volatile.Read(ref _taken);

    public ValueTask TakeAsync()
    {
        if (Interlocked.Increment(ref _taken) <= limit) return ValueTask.CompletedTask;
        var turn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _waiting.Enqueue(turn);
        return new ValueTask(turn.Task);
    }

    public void GiveBack()
    {
        if (Interlocked.Decrement(ref _taken) < limit) return;
        // Somebody is past the limit: it has counted itself and is queued, or about to be; this slot is its.
        TaskCompletionSource? next;
        var spin = default(SpinWait);
        while (!_waiting.TryDequeue(out next)) spin.SpinOnce();
        next.TrySetResult();
    }
}
