/*
 * Drives routine bodies and keeps the ones that wait. Step runs a body until it yields something
 * to wait for, then files the handle in the frame list, the end-of-frame list or the waiter list
 * of another routine. ResumeFrameWaiters and ResumeEndOfFrame go through their list and call Step
 * again for those that are due. Routines waiting on another routine are in neither list;
 * RoutineHandle.Finish steps them when their target ends.
 */
using System.Collections;

namespace Engine;

/// <summary>Runs step routines: first step at once, later steps at the points of the frame their yields ask for.</summary>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// Each list has a spare that is swapped in before resuming, so that Step can add waiters while
    /// the old list is being enumerated.
    /// </summary>
    private List<RoutineHandle> _frameWaiting = [];
    private List<RoutineHandle> _frameSpare = [];
    private List<RoutineHandle> _endOfFrame = [];
    private List<RoutineHandle> _endOfFrameSpare = [];

    /// <summary>
    /// Leaves out routines that wait on another routine, and still counts stopped ones until the
    /// next resume drops them.
    /// </summary>
    public int WaitingCount => _frameWaiting.Count + _endOfFrame.Count;

    /// <summary>Advances the routine until it yields something that waits, or ends.</summary>
    public void Step(RoutineHandle r)
    {
        var world = EngineWorld.Current;
        while (!r.IsDone)
        {
            bool moved;
            try
            {
                moved = r.Body.MoveNext();
            }
            catch (Exception e)
            {
                r.Error = e;
                Debug.LogException(e);
                // A failed routine counts as ended, not stopped, so Error tells the two apart;
                // routines waiting on it still go on.
                r.Finish(stopped: false);
                return;
            }

            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                r.Finish(stopped: false);
                return;
            }

            switch (r.Body.Current)
            {
                case null:
                    Park(r, RoutineWait.NextFrame);
                    return;
                case WaitForEndOfFrame:
                    r.Wait = RoutineWait.EndOfFrame;
                    _endOfFrame.Add(r);
                    return;
                case WaitForSeconds s:
                    // At time 10, a wait of 0.5 is due at 10.5; a wait of 0 still takes until the
                    // next frame, because Park sets ResumeFrame.
                    r.ResumeAt = world.Clock.Time + s.Seconds;
                    Park(r, RoutineWait.Seconds);
                    return;
                case WaitForSecondsRealtime s:
                    r.ResumeAt = world.Clock.RealtimeSinceStartup + s.Seconds;
                    Park(r, RoutineWait.SecondsRealtime);
                    return;
                case CustomYield c:
                    r.Custom = c;
                    Park(r, RoutineWait.Custom);
                    return;
                case RoutineHandle h:
                    // A finished routine has already woken its waiters, so waiting on it would
                    // never end; take the next step now instead.
                    if (h.IsDone) continue;
                    WaitOn(r, h);
                    return;
                case IEnumerator inner:
                    // A nested enumerator becomes a routine of the same host, and may already be
                    // done when the call returns.
                    var child = r.Host.StartRoutine(inner);
                    if (child.IsDone) continue;
                    WaitOn(r, child);
                    return;
                default:
                    // Any other yielded value, such as a number, waits one frame like null.
                    Park(r, RoutineWait.NextFrame);
                    return;
            }
        }
    }

    /// <summary>Resumes routines waiting for a later frame, for time or for a custom condition.</summary>
    public void ResumeFrameWaiters()
    {
        if (_frameWaiting.Count == 0) return;
        var world = EngineWorld.Current;
        int frame = world.Clock.FrameCount;
        double t = world.Clock.Time, rt = world.Clock.RealtimeSinceStartup;

        (_frameWaiting, _frameSpare) = (_frameSpare, _frameWaiting);
        var current = _frameSpare;
        foreach (var r in current)
        {
            if (r.IsDone) continue;
            // Parked during this frame, for instance by a routine stepped earlier; keep it for the
            // next one.
            if (r.ResumeFrame > frame) { _frameWaiting.Add(r); continue; }
            bool ready = r.Wait switch
            {
                RoutineWait.NextFrame => true,
                RoutineWait.Seconds => t >= r.ResumeAt,
                RoutineWait.SecondsRealtime => rt >= r.ResumeAt,
                RoutineWait.Custom => !SafeKeepWaiting(r),
                _ => false,
            };
            if (!ready) { _frameWaiting.Add(r); continue; }
            // Reset before Step, which may file the routine under a new wait.
            r.Wait = RoutineWait.None;
            r.Custom = null;
            Step(r);
        }

        // Must be empty before the next swap makes it the active list.
        current.Clear();
    }

    /// <summary>
    /// A routine that yields WaitForEndOfFrame again lands in the swapped-in list, so it resumes at
    /// the next call, not in this loop.
    /// </summary>
    public void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        (_endOfFrame, _endOfFrameSpare) = (_endOfFrameSpare, _endOfFrame);
        var current = _endOfFrameSpare;
        foreach (var r in current)
        {
            if (r.IsDone) continue;
            r.Wait = RoutineWait.None;
            Step(r);
        }

        current.Clear();
    }

    private static bool SafeKeepWaiting(RoutineHandle r)
    {
        try
        {
            return r.Custom!.KeepWaiting;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            // A condition that throws counts as met, so the routine resumes instead of logging the
            // error every frame.
            return false;
        }
    }

    private void Park(RoutineHandle r, RoutineWait wait)
    {
        r.Wait = wait;
        // Parked in frame 7, a routine is looked at from frame 8 on.
        r.ResumeFrame = EngineWorld.Current.Clock.FrameCount + 1;
        _frameWaiting.Add(r);
    }

    private static void WaitOn(RoutineHandle r, RoutineHandle target)
    {
        r.Wait = RoutineWait.Routine;
        (target.Waiters ??= []).Add(r);
    }
}
