using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The running world: behaviours, routines, deferred destructions and the frame.
/// </summary>
/// <remarks>
/// One frame, in this order (every timing rule of the framework is a statement about it):
/// <list type="number">
/// <item>advance time (<see cref="Time"/>);</item>
/// <item>poll input and dispatch pointer events (<see cref="Input.Dispatch"/>);</item>
/// <item>fixed steps (<see cref="Behaviour.FixedUpdate"/>, as many as scaled time asks for, at most 8; a longer
/// backlog is dropped);</item>
/// <item>starts: <see cref="Behaviour.Start"/> of every behaviour not yet started;</item>
/// <item>updates (<see cref="Behaviour.Update"/>);</item>
/// <item>resume routines waiting for this frame, for time or for a <see cref="CustomYield"/>;</item>
/// <item>late updates (<see cref="Behaviour.LateUpdate"/>);</item>
/// <item>render: every enabled <see cref="Camera"/> adds its 3D pass to the frame's <see cref="DrawList"/>, then
/// every <see cref="Drawer"/> (the UI toolkits) draws over them, and the backend draws the list;
/// the audio device takes the sources' state (<see cref="AudioSystem.Update"/>);</item>
/// <item>resume routines waiting for <see cref="WaitForEndOfFrame"/>;</item>
/// <item>run deferred destructions (<see cref="EngineObject.Destroy"/>);</item>
/// <item>deliver work posted from other threads (<see cref="MainThread.Post"/>), then write changed
/// <see cref="StoredSettings"/>. Work posted before this step runs in it; work posted by that work waits
/// for the next frame.</item>
/// </list>
/// "Next frame" means step 6 of the following frame; a behaviour added during a frame starts in step 4
/// of the next one (or of the same one, when it is added before step 4 has finished).
/// </remarks>
public sealed class EngineWorld
{
    private static EngineWorld s_current = new(new ManualClock());

    private readonly List<Behaviour> _behaviours = [];
    private Behaviour[] _snapshot = [];
    private bool _snapshotDirty;
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<EngineObject> _pendingDestroy = [];
    private readonly ConcurrentQueue<Action> _posted = new();
    private double _fixedAccumulator;

    internal EngineWorld(IClock clock)
    {
        ClockSource = clock;
        Clock.Begin(clock.Now);
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The world the engine statics refer to.</summary>
    public static EngineWorld Current => s_current;

    public IClock ClockSource { get; }

    public DrawList DrawList { get; } = new();

    /// <summary>Draws the frame's draw list; null draws nothing (tests read <see cref="DrawList"/>).</summary>
    public IRenderBackend? Renderer { get; set; }

    public int MainThreadId { get; }

    public int BehaviourCount => _behaviours.Count;

    public int RoutineWaitingCount => Routines.WaitingCount;

    internal FrameTime Clock { get; } = new();

    internal RoutineScheduler Routines { get; } = new();

    internal SceneManager.World Scenes { get; } = new();

    internal readonly List<Drawer> Drawers = [];

    internal static EngineWorld Replace(IClock clock)
    {
        s_current = new EngineWorld(clock);
        return s_current;
    }

    /// <summary>Runs one frame in the documented order.</summary>
    public void RunFrame()
    {
        // 1. time
        Clock.Advance(ClockSource.Now);
        // 2. input
        Input.Dispatch();
        // 3. fixed steps
        _fixedAccumulator += Clock.DeltaTime;
        int fixedSteps = 0;
        while (_fixedAccumulator >= Clock.FixedDeltaTime && fixedSteps < 8)
        {
            _fixedAccumulator -= Clock.FixedDeltaTime;
            Clock.FixedTime += Clock.FixedDeltaTime;
            fixedSteps++;
            RunHook(Hook.FixedUpdate);
        }

        if (fixedSteps == 8) _fixedAccumulator = 0;
        // 4. starts
        RunPendingStarts();
        // 5. updates
        RunHook(Hook.Update);

        // 6. routines waiting for this frame / time / custom yields
        Routines.ResumeFrameWaiters();
        // 7. late updates
        RunHook(Hook.LateUpdate);

        // 8. render, then hand the audio sources to the device
        Render();
        AudioSystem.Update();
        // 9. end of frame
        Routines.ResumeEndOfFrame();
        // 10. deferred destructions
        RunDestructions();
        // 11. posted work
        DrainPosted();
        StoredSettings.Save();
    }

    /// <summary>Queues work for the main thread; it runs at the end of the frame in progress, or of the next one between frames.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
    }

    /// <summary>Sends the application pause or resume to every behaviour.</summary>
    public void BroadcastPause(bool paused)
    {
        foreach (var b in _behaviours.ToArray())
        {
            if (!b.IsDestroyed && b.Awoken) Guard(() => b.CallOnApplicationPause(paused));
        }
    }

    /// <summary>Sends application quit to every behaviour.</summary>
    public void BroadcastQuit()
    {
        foreach (var b in _behaviours.ToArray())
        {
            if (!b.IsDestroyed && b.Awoken) Guard(b.CallOnApplicationQuit);
        }
    }

    internal void QueueDestroy(EngineObject obj)
    {
        if (!_pendingDestroy.Contains(obj)) _pendingDestroy.Add(obj);
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        _behaviours.Add(b);
        _snapshotDirty = true;
        if (b.SceneObject.ActiveInHierarchy) OnBecameActive(b);
    }

    internal void OnBecameActive(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Guard(b.CallAwake);
            if (b.IsDestroyed) return;
        }

        if (b.Enabled && b.SceneObject.ActiveInHierarchy && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            Guard(b.CallOnEnable);
            QueueStart(b);
        }
    }

    internal void OnBecameInactive(Behaviour b)
    {
        b.StopAllRoutines();
        if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Guard(b.CallOnDisable);
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.SceneObject.ActiveInHierarchy) return;
        if (b.Enabled) OnBecameActive(b);
        else if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Guard(b.CallOnDisable);
        }
    }

    internal void OnBehaviourDestroyed(Behaviour b)
    {
        if (b.IsDestroyed) return;
        b.StopAllRoutines();
        if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Guard(b.CallOnDisable);
        }

        if (b.Awoken) Guard(b.CallOnDestroy);
        b.IsDestroyed = true;
        _behaviours.Remove(b);
        _snapshotDirty = true;
    }

    private void QueueStart(Behaviour b)
    {
        if (b.Started || b.StartQueued) return;
        b.StartQueued = true;
        _pendingStart.Add(b);
    }

    private void RunPendingStarts()
    {
        // Behaviours created by a Start start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started) continue;
            if (!b.IsActiveAndEnabled) continue; // queued again at its next enable
            b.Started = true;
            try
            {
                var routine = b.CallStart();
                if (routine is not null) b.StartRoutine(routine);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }

        _pendingStart.Clear();
        // Behaviours that were disabled when their start came up are re-queued on enable.
        foreach (var b in _behaviours)
        {
            if (!b.Started && b.EnabledCalled && !b.StartQueued && !b.IsDestroyed) QueueStart(b);
        }
    }

    private void Render()
    {
        FillDrawList(DrawList);
        Renderer?.Render(DrawList);
    }

    /// <summary>Clears the list and lets every active drawer add to it, in draw order (the render step's drawing).</summary>
    internal void FillDrawList(DrawList list)
    {
        list.Clear();
        SortDrawers();
        SceneRenderer.Render(list, Drawers);
        for (int i = 0; i < Drawers.Count; i++)
        {
            var d = Drawers[i];
            if (d.IsActiveAndEnabled)
            {
                try { d.CallDraw(list); } catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    /// <summary>
    /// Orders the drawers by draw order, keeping equal orders in the order they were added. An insertion sort:
    /// stable, so equal drawers never swap between frames, and one pass over a list that is already in order.
    /// </summary>
    private void SortDrawers()
    {
        for (int i = 1; i < Drawers.Count; i++)
        {
            var d = Drawers[i];
            int j = i - 1;
            if (Drawers[j].DrawOrder <= d.DrawOrder) continue;
            while (j >= 0 && Drawers[j].DrawOrder > d.DrawOrder)
            {
                Drawers[j + 1] = Drawers[j];
                j--;
            }

            Drawers[j + 1] = d;
        }
    }

    private void RunDestructions()
    {
        if (_pendingDestroy.Count == 0) return;
        // Destructions queued by OnDestroy handlers run in the same pass.
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var o = _pendingDestroy[i];
            if (!o.IsDestroyed) o.DestroyNow();
        }

        _pendingDestroy.Clear();
    }

    private void DrainPosted()
    {
        int n = _posted.Count; // work posted by this work runs next frame
        while (n-- > 0 && _posted.TryDequeue(out var a)) Guard(a);
    }

    private enum Hook
    {
        FixedUpdate,
        Update,
        LateUpdate,
    }

    /// <summary>Calls a per-frame hook on every started, active and enabled behaviour; a throwing one is logged.</summary>
    private void RunHook(Hook hook)
    {
        foreach (var b in Snapshot())
        {
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case Hook.FixedUpdate: b.CallFixedUpdate(); break;
                    case Hook.Update: b.CallUpdate(); break;
                    default: b.CallLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private Behaviour[] Snapshot()
    {
        if (_snapshotDirty)
        {
            _snapshot = [.. _behaviours];
            _snapshotDirty = false;
        }

        return _snapshot;
    }

    private static void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
