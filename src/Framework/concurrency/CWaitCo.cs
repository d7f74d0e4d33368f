using System.Collections;
using Engine;

namespace Orvex;

/// <summary>One-line waits, run as step routines on the module host <see cref="AppEngine"/>.</summary>
public static class CWaitCo
{
    /// <summary>Calls <paramref name="func"/> with a breaker at once, then waits frame by frame until the breaker is called.</summary>
    public static RoutineHandle WaitCallback(WaitCallbackDelegate func)
    {
        ArgumentNullException.ThrowIfNull(func);
        return Host().StartRoutine(CoWaitCallback(func));
    }

    /// <summary>Waits until no waitable of the collection should wait, then calls <paramref name="okCallback"/>.</summary>
    public static RoutineHandle Wait(IEnumerable<IWaitable> waits, Action okCallback)
    {
        ArgumentNullException.ThrowIfNull(waits);
        ArgumentNullException.ThrowIfNull(okCallback);
        return Host().StartRoutine(CoWait(waits, okCallback));
    }

    public static RoutineHandle Wait(IWaitable wait, Action okCallback)
    {
        ArgumentNullException.ThrowIfNull(wait);
        return Wait([wait], okCallback);
    }

    /// <summary>Calls back after <paramref name="time"/> seconds of engine (scaled) time.</summary>
    public static RoutineHandle TimeCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Host().StartRoutine(CoTime(time, callback));
    }

    /// <summary>An action that calls <paramref name="callback"/> on its <paramref name="count"/>-th call and every call after.</summary>
    public static Action After(int count, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        int calls = 0;
        return () =>
        {
            calls++;
            if (calls >= count) callback();
        };
    }

    private static AppEngine Host()
    {
        var host = AppEngine.EngineInstance;
        Debuger.Assert(host is not null && !host.IsDestroyed, "CWaitCo needs the AppEngine host");
        return host!;
    }

    private static IEnumerator CoWaitCallback(WaitCallbackDelegate func)
    {
        bool broken = false;
        func(() => broken = true);
        while (!broken) yield return null;
    }

    private static IEnumerator CoWait(IEnumerable<IWaitable> waits, Action ok)
    {
        while (true)
        {
            bool waiting = false;
            foreach (var w in waits)
            {
                if (w.ShouldWait) { waiting = true; break; }
            }

            if (!waiting)
            {
                ok();
                yield break;
            }

            yield return null;
        }
    }

    private static IEnumerator CoTime(float time, Action callback)
    {
        yield return new WaitForSeconds(time);
        callback();
    }
}
