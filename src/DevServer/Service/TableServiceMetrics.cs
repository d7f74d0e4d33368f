using System.Diagnostics;

namespace Mirel.DevServer.Service;

/// <summary>Per-action latency of this process's tables (apply and store), kept for the load harness.</summary>
public static class TableServiceMetrics
{
    private static readonly object s_lock = new();
    private static List<double>? s_samples;

    /// <summary>Starts keeping samples (milliseconds); until then nothing is kept.</summary>
    public static void StartRecording(int capacity = 1 << 20)
    {
        lock (s_lock) s_samples = new List<double>(capacity);
    }

    /// <summary>The samples kept since <see cref="StartRecording"/>; recording stops.</summary>
    public static double[] StopRecording()
    {
        lock (s_lock)
        {
            var samples = s_samples?.ToArray() ?? [];
            s_samples = null;
            return samples;
        }
    }

    internal static void RecordAction(TimeSpan elapsed)
    {
        if (Volatile.Read(ref s_samples) is null) return;
        lock (s_lock) s_samples?.Add(elapsed.TotalMilliseconds);
    }

    /// <summary>Milliseconds since a <see cref="Stopwatch"/> timestamp.</summary>
    public static double Since(long timestamp) => Stopwatch.GetElapsedTime(timestamp).TotalMilliseconds;
}
