using System.Collections;

namespace Engine;

public abstract partial class Behaviour
{
    internal readonly List<RoutineHandle> Routines = [];

    /// <summary>
    /// Starts a step routine hosted on this behaviour. The first step runs at once, inside this call;
    /// the routine stops when this behaviour is destroyed or its scene object is deactivated.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(this, routine);
        if (IsDestroyed || !IsAttached || !SceneObject.ActiveInHierarchy)
        {
            Debug.LogError($"Routine couldn't be started because '{Name}' is inactive or destroyed.");
            handle.Finish(stopped: true);
            return handle;
        }

        handle.HostIndex = Routines.Count;
        Routines.Add(handle);
        EngineWorld.Current.Routines.Step(handle);
        return handle;
    }

    /// <summary>Stops a routine started on this behaviour; routines waiting on it resume.</summary>
    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is null || handle.Host != this) return;
        handle.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines.Count == 0) return;
        foreach (var r in Routines.ToArray()) r.Stop();
        // Stopping resumes waiters, which may have started routines here again: those stop too.
        while (Routines.Count > 0)
        {
            var r = Routines[^1];
            Routines.RemoveAt(Routines.Count - 1);
            r.HostIndex = -1;
            r.Stop();
        }
    }

    /// <summary>Takes a finished routine out of the host's list in constant time.</summary>
    internal void RemoveRoutine(RoutineHandle r)
    {
        int i = r.HostIndex;
        if (i < 0 || i >= Routines.Count || Routines[i] != r) return;
        int last = Routines.Count - 1;
        if (i != last)
        {
            Routines[i] = Routines[last];
            Routines[i].HostIndex = i;
        }

        Routines.RemoveAt(last);
        r.HostIndex = -1;
    }
}
