using Engine;

namespace Orvex;

/// <summary>Free list of <see cref="HP_Result"/> records, shared by every analyser of the process (any thread).</summary>
public static class HuResultPool
{
    public const int MaxPoolSize = 400;

    private static readonly Queue<HP_Result> s_pool = new(MaxPoolSize);
    private static readonly Lock s_lock = new();

    static HuResultPool() => ProcessState.RegisterReset(() =>
    {
        lock (s_lock) s_pool.Clear();
    });

    /// <summary>Records currently held by the pool.</summary>
    public static int Count
    {
        get
        {
            lock (s_lock) return s_pool.Count;
        }
    }

    /// <summary>Empties the pool and fills it with <see cref="MaxPoolSize"/> new records.</summary>
    public static void CreatePool()
    {
        lock (s_lock)
        {
            s_pool.Clear();
            for (int i = 0; i < MaxPoolSize; i++) s_pool.Enqueue(new HP_Result());
        }
    }

    /// <summary>Takes the oldest pooled record, cleared, or a new one when the pool is empty.</summary>
    public static HP_Result PopPacket()
    {
        HP_Result? r;
        lock (s_lock)
        {
            if (!s_pool.TryDequeue(out r)) return new HP_Result();
        }

        r.Clear();
        return r;
    }

    /// <summary>Clears a record and keeps it while the pool holds fewer than <see cref="MaxPoolSize"/>.</summary>
    public static void DropPacket(HP_Result? r)
    {
        if (r is null) return;
        r.Clear();
        lock (s_lock)
        {
            if (s_pool.Count < MaxPoolSize) s_pool.Enqueue(r);
        }
    }
}
