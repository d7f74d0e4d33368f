/*
 * Delivers task and group results on the thread that calls Pump. PumpTasks runs unthreaded tasks
 * itself, calls back for finished threaded ones and then removes both; MoveParked appends the
 * parked queue to the task list, so those tasks are first looked at by the next Pump; PumpGroups
 * reports groups whose results are ready and drops them. Each removal is done in two passes,
 * flagging entries under a read lock and deleting them under a write lock.
 */
using Engine;

namespace Orvex;

public partial class UniThread
{
    /// <summary>One frame of delivery: ungrouped tasks, parked tasks, then complete groups.</summary>
    internal void Pump()
    {
        PumpTasks();
        MoveParked();
        PumpGroups();
    }

    private void PumpTasks()
    {
        taskLock.EnterReadLock();
        int count;
        try
        {
            count = taskRunners.Count;
            // The flag array only grows and is reused, so just its first count entries are valid.
            // After a pump with 5 tasks, one with 3 clears entries 0 to 2 and must not read 3 or
            // 4.
            if (count > handlersToRemoveCount)
            {
                handlersToRemove = new bool[count];
                handlersToRemoveCount = count;
            }

            Array.Clear(handlersToRemove, 0, count);
            for (int i = 0; i < count; i++)
            {
                var r = taskRunners[i];
                // A threaded task that is still running stays in the list and is looked at again
                // by the next pump.
                if (r.IsThreaded && !r.IsComplete) continue;
                if (!r.IsThreaded)
                {
                    try
                    {
                        if (r.Task is not null) r.Task();
                        else if (r.TaskWithResult is not null) r.Result = r.TaskWithResult();
                    }
                    catch (Exception e)
                    {
                        r.Exception = e;
                        Deliver(r, "onError", () => r.OnError?.Invoke(e));
                    }

                    r.IsComplete = true;
                    // Without this flag the task would run again on the next pump, since
                    // unthreaded tasks are not checked for IsComplete.
                    handlersToRemove[i] = true;
                    continue;
                }

                if (r.Exception is { } ex) Deliver(r, "onError", () => r.OnError?.Invoke(ex));
                else if (r.ReturnsResult) Deliver(r, "onComplete", () => r.OnComplete?.Invoke(r.Result));
                handlersToRemove[i] = true;
            }
        }
        finally
        {
            taskLock.ExitReadLock();
        }

        taskLock.EnterWriteLock();
        try
        {
            // Going backwards keeps the lower indexes matched to their flags: with entries 0 and 2
            // of 3 flagged, removing 2 first leaves 0 in place. Tasks appended since the read lock
            // was released lie beyond count and are kept.
            for (int i = Math.Min(count, taskRunners.Count) - 1; i >= 0; i--)
            {
                if (handlersToRemove[i]) taskRunners.RemoveAt(i);
            }
        }
        finally
        {
            taskLock.ExitWriteLock();
        }
    }

    private static void MoveParked()
    {
        taskLock.EnterWriteLock();
        try
        {
            // Taken while taskLock is held; code that needs both locks must keep this order to
            // avoid a deadlock.
            enqueuedTaskLock.EnterWriteLock();
            try
            {
                while (enqueuedTaskRunners.Count > 0) taskRunners.Add(enqueuedTaskRunners.Dequeue());
            }
            finally
            {
                enqueuedTaskLock.ExitWriteLock();
            }
        }
        finally
        {
            taskLock.ExitWriteLock();
        }
    }

    private void PumpGroups()
    {
        groupLock.EnterReadLock();
        int count;
        try
        {
            // Groups are copied to a list so that the flags have stable indexes and the callbacks
            // below can run after the lock is released.
            groupList.Clear();
            foreach (var g in groups.Values) groupList.Add(g);
            count = groupList.Count;
            if (count > groupsToRemoveCount)
            {
                groupsToRemove = new bool[count];
                groupsToRemoveCount = count;
            }

            Array.Clear(groupsToRemove, 0, count);
            for (int i = 0; i < count; i++)
            {
                // Results are collected by the member that made the count reach the total; members that end
                // after it push the count past the total, so equality alone would miss the group for good.
                if (groupList[i].ResultsReady) groupsToRemove[i] = true;
            }
        }
        finally
        {
            groupLock.ExitReadLock();
        }

        for (int i = 0; i < count; i++)
        {
            var g = groupList[i];
            // Async groups get no callback here but are still removed below.
            if (!groupsToRemove[i] || g.Async) continue;
            try
            {
                g.OnComplete?.Invoke(g.Results);
            }
            catch (Exception e)
            {
                Log.Error("Failure to handle onComplete of '{0}'. {1}", g.Name,
                    string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} - {1}\nSTACK:\n{2}\nENDSTACK\n", e.GetType().FullName, e.Message, e.StackTrace));
            }
        }

        groupLock.EnterWriteLock();
        try
        {
            for (int i = count - 1; i >= 0; i--)
            {
                if (!groupsToRemove[i]) continue;
                var g = groupList[i];
                // The name may have been given to a new group since the copy was made, so the
                // entry is removed only if it is still this group.
                if (groups.TryGetValue(g.Name, out var current) && ReferenceEquals(current, g)) groups.Remove(g.Name);
                groupSpecificTaskLock.Remove(g); // not disposed: a late member may still hold it
            }
        }
        finally
        {
            groupLock.ExitWriteLock();
        }

        groupList.Clear();
    }

    private static void Deliver(TaskRunner r, string what, Action call)
    {
        // A throwing callback is logged here; if it escaped, PumpTasks would skip its removal pass
        // and the tasks already handled would be handled again on the next pump.
        try
        {
            call();
        }
        catch (Exception e)
        {
            var details = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} - {1}:\nSTACK:\n{2}\nEND STACK", e.GetType().FullName, e.Message, e.StackTrace);
            if (string.IsNullOrEmpty(r.Name)) Log.Error("Thread <unnamed> failed to process " + what + " properly. " + details);
            else Log.Error("Thread '{0}' failed to process {1} properly. {2}", r.Name, what, details);
        }
    }
}
