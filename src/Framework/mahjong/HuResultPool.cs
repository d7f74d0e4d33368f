using Engine;

namespace Orvex;

/// <summary>
/// Free list of <see cref="HP_Result"/> records. Each thread has its own list (no lock, nothing shared), so
/// analysers on different threads never meet here; a record dropped on another thread than it was taken on
/// joins that thread's list.
/// </summary>
public static class HuResultPool
{
    public const int MaxPoolSize = 400;

    [ThreadStatic]
    private static ThreadList? t_list;

    // A process reset empties every thread's list: each list notices on its next use.
    private static int s_generation;

    static HuResultPool() => ProcessState.RegisterReset(() => Interlocked.Increment(ref s_generation));

    /// <summary>Records currently held by this thread's pool.</summary>
    public static int Count => List.Queue.Count;

    /// <summary>Empties this thread's pool and fills it with <see cref="MaxPoolSize"/> new records.</summary>
    public static void CreatePool()
    {
        var queue = List.Queue;
        queue.Clear();
        for (int i = 0; i < MaxPoolSize; i++) queue.Enqueue(new HP_Result());
    }

    /// <summary>Takes the oldest record of this thread's pool, cleared, or a new one when the pool is empty.</summary>
    public static HP_Result PopPacket()
    {
        if (!List.Queue.TryDequeue(out var r)) return new HP_Result();
        r.Clear();
        return r;
    }

    /// <summary>Clears a record and keeps it while this thread's pool holds fewer than <see cref="MaxPoolSize"/>.</summary>
    public static void DropPacket(HP_Result? r)
    {
        if (r is null) return;
        r.Clear();
        var queue = List.Queue;
        if (queue.Count < MaxPoolSize) queue.Enqueue(r);
    }

    private static ThreadList List
    {
        get
        {
            var list = t_list ??= new ThreadList();
            int generation = Volatile.Read(ref s_generation);
            if (list.Generation != generation)
            {
                list.Queue.Clear();
                list.Generation = generation;
            }

            return list;
        }
    }

    private sealed class ThreadList
    {
        public readonly Queue<HP_Result> Queue = new(MaxPoolSize);
        public int Generation = Volatile.Read(ref s_generation);
    }
}
