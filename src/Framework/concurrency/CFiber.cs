using System.Collections;
using Engine;

namespace Orvex;

/// <summary>
/// Runs fibers (step routines with integer ids) from its own per-frame pump, independent of any scene
/// object, with a time scale of its own: above 1 several steps a frame, below 1 a step every few frames.
/// </summary>
public class CFiber : Behaviour
{
    private static CFiber? s_instance;
    private static int s_idGen;

    public readonly Queue<CRoutineWrapper> AddQueue = new();
    public readonly Queue<CRoutineWrapper> DeleteQueue = new();
    public readonly Dictionary<int, CRoutineWrapper> Routines = [];

    // Fibers whose custom wait ended during this pass; they run again from the next pass on.
    private readonly Queue<CRoutineWrapper> _resumeQueue = new();

    public int UpdateCount;

    public float TimeScale = 1f;

    static CFiber() => ProcessState.RegisterReset(() => s_instance = null);

    /// <summary>The next fiber id (only grows).</summary>
    public static int IdGen => s_idGen;

    /// <summary>The fiber host on "CFiber", created on first use and kept across scene loads.</summary>
    public static CFiber Instance
    {
        get
        {
            if (s_instance is null || s_instance.IsDestroyed)
            {
                var holder = new SceneObject("CFiber");
                SceneObject.DontDestroyOnLoad(holder);
                s_instance = holder.AddComponent<CFiber>();
            }

            return s_instance;
        }
    }

    /// <summary>Creates a fiber, runs its first step at once and returns its id.</summary>
    public int PlayRoutine(IEnumerator routine) => _NewRoutine(routine).RoutineId;

    public CRoutineWrapper _NewRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var w = new CRoutineWrapper(Interlocked.Increment(ref s_idGen) - 1, routine);
        UpdateMove(w);
        AddQueue.Enqueue(w);
        return w;
    }

    /// <summary>Stops a running fiber (dropped at the end of the next pass); false for an id not running.</summary>
    public bool KillRoutine(int id)
    {
        if (!Routines.TryGetValue(id, out var w)) return false;
        w.Suspend = true;
        DeleteQueue.Enqueue(w);
        return true;
    }

    /// <summary>Reports true; pausing has no effect on the fiber.</summary>
    public bool PauseRoutine(int id) => true;

    /// <summary>Reports true; resuming has no effect on the fiber.</summary>
    public bool ResumeRoutine(int id) => true;

    protected override void Update()
    {
        UpdateCount++;
        Debuger.Assert(TimeScale > 0, "CFiber.TimeScale must be greater than 0, it is {0}", TimeScale);
        int passes = 1;
        if (TimeScale > 1) passes = (int)MathF.Round(TimeScale, MidpointRounding.AwayFromZero);
        else if (TimeScale < 1)
        {
            int n = Math.Max(1, (int)MathF.Round(1f / TimeScale, MidpointRounding.AwayFromZero));
            if (UpdateCount % n != 0) return;
        }

        for (int p = 0; p < passes; p++) RunPass();
    }

    private void RunPass()
    {
        while (AddQueue.Count > 0)
        {
            var w = AddQueue.Dequeue();
            Routines[w.RoutineId] = w;
        }

        foreach (var w in Routines.Values)
        {
            if (!w.Suspend) UpdateMove(w);
        }

        while (DeleteQueue.Count > 0) Routines.Remove(DeleteQueue.Dequeue().RoutineId);
        while (_resumeQueue.Count > 0) _resumeQueue.Dequeue().Suspend = false;
    }

    private void UpdateMove(CRoutineWrapper w)
    {
        if (!w.RoutineFunc.MoveNext())
        {
            DeleteQueue.Enqueue(w);
            return;
        }

        switch (w.RoutineFunc.Current)
        {
            case WaitForSeconds or WaitForSecondsRealtime or WaitForEndOfFrame or CustomYield or RoutineHandle:
                StartRoutine(SuspendFor(w, w.RoutineFunc.Current));
                break;
            case CFiberBase waitable:
                _NewRoutine(WaitFiber(w, waitable));
                break;
        }
    }

    private static IEnumerator SuspendFor(CRoutineWrapper w, object wait)
    {
        w.Suspend = true;
        yield return wait;
        w.Suspend = false;
    }

    private IEnumerator WaitFiber(CRoutineWrapper w, CFiberBase waitable)
    {
        w.Suspend = true;
        _NewRoutine(waitable.DoRun());
        while (!waitable.IsFinish) yield return null;
        _resumeQueue.Enqueue(w);
    }
}
