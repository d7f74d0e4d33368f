using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Mirel.TableService.Hosting;

/// <summary>
/// The service's measurements: the "Mirel.TableService" meter (tables, seated players, actions, action
/// latency, refusals by error code, storage write latency) that the metrics endpoint exports, and, for the
/// load harness, latency samples between <see cref="StartRecording"/> and <see cref="StopRecording"/>.
/// </summary>
public static class TableServiceMetrics
{
    public const string MeterName = "Mirel.TableService";

    private static readonly Meter s_meter = new(MeterName, "1.0");
    private static readonly Counter<long> s_actions = s_meter.CreateCounter<long>("mirel.table.actions", "{action}", "Actions applied at tables (players' and bots')");
    private static readonly Histogram<double> s_actionLatency = s_meter.CreateHistogram<double>("mirel.table.action.duration", "ms", "One action: rules, storage write, views");
    private static readonly Counter<long> s_refusals = s_meter.CreateCounter<long>("mirel.gateway.refusals", "{request}", "Requests refused, by error code");
    private static readonly Histogram<double> s_storageLatency = s_meter.CreateHistogram<double>("mirel.storage.write.duration", "ms", "One grain state write");
    private static readonly Counter<long> s_admissionRefusals = s_meter.CreateCounter<long>("mirel.table.admission.refusals", "{table}", "Table starts refused because the silo was full");
    private static long s_tables;
    private static long s_seated;
    private static long s_finished;
    private static LatencyRecorder? s_actionSamples;
    private static LatencyRecorder? s_engineSamples;
    private static LatencyRecorder? s_storageSamples;

    static TableServiceMetrics()
    {
        s_meter.CreateObservableGauge("mirel.tables.active", () => Volatile.Read(ref s_tables), "{table}", "Tables in play on this silo");
        s_meter.CreateObservableGauge("mirel.players.seated", () => Volatile.Read(ref s_seated), "{player}", "Human players seated at tables in play on this silo");
    }

    /// <summary>Tables in play in this process.</summary>
    public static long ActiveTables => Volatile.Read(ref s_tables);

    /// <summary>Matches finished in this process since it started.</summary>
    public static long FinishedTables => Volatile.Read(ref s_finished);

    /// <summary>Starts keeping latency samples; until then nothing is kept.</summary>
    public static void StartRecording()
    {
        Volatile.Write(ref s_actionSamples, new LatencyRecorder());
        Volatile.Write(ref s_engineSamples, new LatencyRecorder());
        Volatile.Write(ref s_storageSamples, new LatencyRecorder());
    }

    /// <summary>
    /// The samples kept since <see cref="StartRecording"/>: whole action (rules, storage write, views), the
    /// rules engine's part alone, each storage write; recording stops.
    /// </summary>
    public static (LatencyRecorder Action, LatencyRecorder Engine, LatencyRecorder Storage) StopRecording() =>
        (Interlocked.Exchange(ref s_actionSamples, null) ?? new(), Interlocked.Exchange(ref s_engineSamples, null) ?? new(), Interlocked.Exchange(ref s_storageSamples, null) ?? new());

    internal static void RecordAction(TimeSpan whole, TimeSpan engine)
    {
        s_actions.Add(1);
        s_actionLatency.Record(whole.TotalMilliseconds);
        Volatile.Read(ref s_actionSamples)?.Record(whole);
        Volatile.Read(ref s_engineSamples)?.Record(engine);
    }

    private static long s_botDecisions;
    private static long s_botDecisionNs;

    /// <summary>
    /// For the load harness: time the decisions the service makes for the seats it plays (bots, auto-play) by
    /// the deciding thread's CPU clock, so the load's own players can be told apart from the rest of an action.
    /// Off by default (then nothing is measured).
    /// </summary>
    public static bool MeasureBotDecisions { get; set; }

    /// <summary>Decisions measured while <see cref="MeasureBotDecisions"/> was on, and the CPU they took.</summary>
    public static (long Count, TimeSpan Cpu) BotDecisions => (Volatile.Read(ref s_botDecisions), TimeSpan.FromTicks(Volatile.Read(ref s_botDecisionNs) / 100));

    internal static long BotClock() => MeasureBotDecisions ? ThreadCpuNs() : 0;

    internal static void RecordBotDecision(long startedNs)
    {
        if (startedNs == 0) return;
        Interlocked.Increment(ref s_botDecisions);
        Interlocked.Add(ref s_botDecisionNs, ThreadCpuNs() - startedNs);
    }

    // The calling thread's CPU time (Linux), or else wall time: nanoseconds.
    private static long ThreadCpuNs()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var t) == 0) return (t.Seconds * 1_000_000_000) + t.Nanoseconds;
        return (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    internal static void RecordStorageWrite(TimeSpan elapsed)
    {
        s_storageLatency.Record(elapsed.TotalMilliseconds);
        Volatile.Read(ref s_storageSamples)?.Record(elapsed);
    }

    internal static void RecordRefusal(ErrorCode code) => s_refusals.Add(1, new KeyValuePair<string, object?>("code", code.ToString()));

    internal static void RecordAdmissionRefusal() => s_admissionRefusals.Add(1);

    internal static void TableStarted(int humans)
    {
        Interlocked.Increment(ref s_tables);
        Interlocked.Add(ref s_seated, humans);
    }

    internal static void TableStopped(int humans, bool finished)
    {
        Interlocked.Decrement(ref s_tables);
        Interlocked.Add(ref s_seated, -humans);
        if (finished) Interlocked.Increment(ref s_finished);
    }

    /// <summary>Milliseconds since a <see cref="Stopwatch"/> timestamp.</summary>
    public static double Since(long timestamp) => Stopwatch.GetElapsedTime(timestamp).TotalMilliseconds;
}
