namespace Mirel.TableService.Hosting;

/// <summary>
/// Latencies in fixed buckets of 10 µs up to 10 s (a million counters), so millions of samples cost no
/// more memory than a few and percentiles are exact to the bucket; safe to record from any thread.
/// </summary>
public sealed class LatencyRecorder
{
    private const double BucketMs = 0.01;
    private readonly long[] _buckets = new long[1_000_001];
    private long _count;
    private long _maxTicks;

    public long Count => Volatile.Read(ref _count);

    public double MaxMs => Volatile.Read(ref _maxTicks) / (double)TimeSpan.TicksPerMillisecond;

    public void Record(TimeSpan elapsed)
    {
        long ticks = elapsed.Ticks;
        long bucket = Math.Min(_buckets.Length - 1, (long)(elapsed.TotalMilliseconds / BucketMs));
        Interlocked.Increment(ref _buckets[bucket]);
        Interlocked.Increment(ref _count);
        long max = Volatile.Read(ref _maxTicks);
        while (ticks > max)
        {
            long seen = Interlocked.CompareExchange(ref _maxTicks, ticks, max);
            if (seen == max) break;
            max = seen;
        }
    }

    /// <summary>The latency (ms, upper edge of its bucket) below which a share <paramref name="p"/> of the samples lie.</summary>
    public double Percentile(double p)
    {
        long total = Count;
        if (total == 0) return double.NaN;
        long rank = Math.Max(1, (long)Math.Ceiling(p * total));
        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += Volatile.Read(ref _buckets[i]);
            if (seen >= rank) return Math.Min((i + 1) * BucketMs, MaxMs);
        }

        return MaxMs;
    }
}
