using System.Diagnostics;

namespace Mirel.TableService.Hosting;

/// <summary>Per-action latency of this process's tables (apply and store), kept for the load harness.</summary>
public static class TableServiceMetrics
{
    private static readonly object s_lock = new();
    private static List<double>? s_samples;
    private static List<double>? s_engine;

    /// <summary>Starts keeping samples (milliseconds); until then nothing is kept.</summary>
    public static void StartRecording(int capacity = 1 << 20)
    {
        lock (s_lock)
        {
            s_samples = new List<double>(capacity);
            s_engine = new List<double>(capacity);
        }
    }

    /// <summary>
    /// The samples kept since <see cref="StartRecording"/> (whole action: rules, state export and store; and
    /// the rules engine's part alone); recording stops.
    /// </summary>
    public static (double[] Action, double[] Engine) StopRecording()
    {
        lock (s_lock)
        {
            var samples = (s_samples?.ToArray() ?? [], s_engine?.ToArray() ?? []);
            s_samples = null;
            s_engine = null;
            return samples;
        }
    }

    internal static void RecordAction(TimeSpan whole, TimeSpan engine)
    {
        if (Volatile.Read(ref s_samples) is null) return;
        lock (s_lock)
        {
            s_samples?.Add(whole.TotalMilliseconds);
            s_engine?.Add(engine.TotalMilliseconds);
        }
    }

    /// <summary>Milliseconds since a <see cref="Stopwatch"/> timestamp.</summary>
    public static double Since(long timestamp) => Stopwatch.GetElapsedTime(timestamp).TotalMilliseconds;
}
