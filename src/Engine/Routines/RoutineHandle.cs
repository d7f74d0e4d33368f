using System.Collections;

namespace Engine;

/// <summary>A running step routine. Yield it from another routine to wait until it ends.</summary>
public sealed class RoutineHandle
{
    internal readonly IEnumerator Body;
    internal List<RoutineHandle>? Waiters;

    // Scheduling state: what the routine waits for.
    internal RoutineWait Wait;
    internal int ResumeFrame;
    internal double ResumeAt;
    internal CustomYield? Custom;
    internal int HostIndex = -1;

    internal RoutineHandle(Behaviour host, IEnumerator body)
    {
        Host = host;
        Body = body;
    }

    public Behaviour Host { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the routine ended by being stopped (host destroyed or deactivated, or stopped by handle).</summary>
    public bool IsStopped { get; private set; }

    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? Error { get; internal set; }

    internal void Stop()
    {
        if (IsDone) return;
        Finish(stopped: true);
    }

    internal void Finish(bool stopped)
    {
        if (IsDone) return;
        IsDone = true;
        IsStopped = stopped;
        Wait = RoutineWait.None;
        Custom = null;
        Host.RemoveRoutine(this);
        if (stopped && Body is IDisposable d)
        {
            try { d.Dispose(); } catch (Exception e) { Debug.LogException(e); }
        }

        var waiters = Waiters;
        Waiters = null;
        if (waiters is null) return;
        foreach (var w in waiters)
        {
            if (!w.IsDone) EngineWorld.Current.Routines.Step(w);
        }
    }
}
