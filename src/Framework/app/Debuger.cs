/*
 * Reports broken assumptions and measures elapsed time. The Assert overloads log and then throw
 * AssertFailedException, while Check logs but returns false, so its caller can carry on.
 * BeginRecordTime and EndRecordTime share start times through s_records, whereas WatchPerformance
 * times one action and keeps nothing.
 */
using System.Diagnostics;
using System.Globalization;

namespace Orvex;

/// <summary>Assertions, null checks and small timing helpers.</summary>
public static class Debuger
{
    private static readonly Dictionary<string, long> s_records = new(StringComparer.Ordinal);

    /// <summary>When false, logs "Assert Failed! " and the message with its stack line, then raises.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void Assert(bool condition, string? msg, params object?[] args)
    {
        if (condition) return;
        // Formatting waits until the condition has failed, so a passing assertion never touches
        // msg, though the caller has already evaluated the arguments.
        var text = "Assert Failed! " + (string.IsNullOrEmpty(msg) ? string.Empty : Log.Format(msg, args));
        Log.LogErrorWithStack(text, 2);
        throw new AssertFailedException(text);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void Assert(bool condition)
    {
        if (condition) return;
        const string text = "Assert Failed! ";
        Log.LogErrorWithStack(text, 2);
        throw new AssertFailedException(text);
    }

    /// <summary>Asserts that an object is present.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void Assert(object? obj)
    {
        // A destroyed EngineObject counts as missing even though the reference itself is not null.
        if (obj is not null && obj is not Engine.EngineObject { IsDestroyed: true }) return;
        const string text = "Assert Failed! ";
        Log.LogErrorWithStack(text, 2);
        throw new AssertFailedException(text);
    }

    /// <summary>True when the object is present; else logs "[!!!]" and the message (or "[Check Null] Failed!").</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static bool Check(object? obj, string? msg = null, params object?[] args)
    {
        if (obj is not null && obj is not Engine.EngineObject { IsDestroyed: true }) return true;
        Log.LogErrorWithStack(string.IsNullOrEmpty(msg) ? "[Check Null] Failed!" : "[!!!]" + Log.Format(msg, args), 2);
        return false;
    }

    public static void BeginRecordTime(string key)
    {
        // Beginning again with the same key overwrites the earlier start, so the time runs from
        // the latest call. The lock lets threads share the dictionary.
        lock (s_records) s_records[key] = Stopwatch.GetTimestamp();
    }

    public static void EndRecordTime(string key)
    {
        long start;
        lock (s_records)
        {
            // Removing the entry makes each start count once: a second end, or one without a
            // begin, returns without logging.
            if (!s_records.Remove(key, out start)) return;
        }

        Log.Info("[RecordTime] {0} use {1}s", key, Stopwatch.GetElapsedTime(start).TotalSeconds);
    }

    public static void WatchPerformance(string format, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        long start = Stopwatch.GetTimestamp();
        action();
        // Reached only if the action returns; an exception from it passes to the caller and
        // nothing is logged.
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // The format receives finished text, so 0.0123 seconds appears as 0.0123000 whatever the
        // culture.
        Log.Warning(format, seconds.ToString("F7", CultureInfo.InvariantCulture));
    }

    public static void WatchPerformance(Action action) => WatchPerformance("执行耗费时间: {0}s", action);
}
