using System.Globalization;
using Engine;

namespace Orvex;

/// <summary>
/// Runs work on the shared worker pool and hands each outcome back on the main thread once per frame:
/// a result or an error per task, and one callback with all results per named group. The component on
/// "_UniThread" is the per-frame pump; everything else is static and may be called from any thread.
/// </summary>
public partial class UniThread : Behaviour
{
    private static UniThread? threadRunner;
    private static readonly List<TaskRunner> taskRunners = [];
    private static readonly Queue<TaskRunner> enqueuedTaskRunners = new();
    private static readonly Dictionary<string, TaskGroup> groups = new(StringComparer.Ordinal);
    private static readonly List<TaskGroup> groupList = [];
    private static readonly Dictionary<TaskGroup, ReaderWriterLockSlim> groupSpecificTaskLock = [];
    private static readonly ReaderWriterLockSlim taskLock = new(LockRecursionPolicy.NoRecursion);
    private static readonly ReaderWriterLockSlim enqueuedTaskLock = new(LockRecursionPolicy.NoRecursion);
    private static readonly ReaderWriterLockSlim groupLock = new(LockRecursionPolicy.NoRecursion);

    private bool[] handlersToRemove = new bool[100];
    private int handlersToRemoveCount = 100;
    private bool[] groupsToRemove = new bool[100];
    private int groupsToRemoveCount = 100;

    static UniThread() => ProcessState.RegisterReset(ResetStatics);

    /// <summary>Runs <paramref name="job"/> on a worker; delivers onComplete(result) or onError(error) on the main thread.</summary>
    public static void EnqueueAsyncMainTask(string name, Func<byte[]?> job, Action<byte[]?>? onComplete, Action<Exception>? onError)
    {
        ArgumentNullException.ThrowIfNull(job);
        EnsureHasThreadRunnerExists();
        Add(new TaskRunner
        {
            Name = name,
            TaskWithResult = job,
            OnComplete = onComplete,
            OnError = onError,
            ReturnsResult = true,
            IsThreaded = true,
        });
    }

    /// <summary>
    /// Runs <paramref name="job"/> on a worker as a member of a group; its result (none when it throws) goes into
    /// the group's results, which only the group's callback receives: the member's own callbacks are kept but not called.
    /// </summary>
    public static void EnqueueAsyncMainTask(string name, string groupName, Func<byte[]?> job, Action<byte[]?>? onComplete, Action<Exception>? onError)
    {
        ArgumentNullException.ThrowIfNull(job);
        EnsureHasThreadRunnerExists();
        AddToGroup(groupName, new TaskRunner
        {
            Name = name,
            GroupName = groupName,
            TaskWithResult = job,
            OnComplete = onComplete,
            OnError = onError,
            ReturnsResult = true,
            IsThreaded = true,
        });
    }

    public static void EnqueueAsyncMainTask(string name, string groupName, Func<byte[]?> job, Action<Exception>? onError) =>
        EnqueueAsyncMainTask(name, groupName, job, null, onError);

    /// <summary>Runs an action on a worker; a failure is delivered to onError on the main thread.</summary>
    public static void EnqueueAsyncTask(string name, Action taskToRun, Action<Exception>? onError)
    {
        ArgumentNullException.ThrowIfNull(taskToRun);
        EnsureHasThreadRunnerExists();
        Add(new TaskRunner { Name = name, Task = taskToRun, OnError = onError, IsThreaded = true });
    }

    /// <summary>Runs an action on the main thread at the next pump (work posted before any pump exists waits for one).</summary>
    public static void EnqueueSyncedMainTask(string name, Action task, Action<Exception>? onError)
    {
        ArgumentNullException.ThrowIfNull(task);
        Add(new TaskRunner { Name = name, Task = task, OnError = onError, IsThreaded = false });
    }

    /// <summary>Registers an empty group that completes when <paramref name="totalThreads"/> members have ended.</summary>
    /// <exception cref="ArgumentException">The name is registered already.</exception>
    public static void CreateGroup(string groupName, int totalThreads, bool async, Action<Dictionary<string, object?>>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(groupName);
        var group = new TaskGroup(groupName, totalThreads, async, onComplete);
        var rw = new ReaderWriterLockSlim(LockRecursionPolicy.NoRecursion);
        groupLock.EnterWriteLock();
        try
        {
            if (groups.ContainsKey(groupName))
            {
                rw.Dispose();
                throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "A group named '{0}' exists already.", groupName), nameof(groupName));
            }

            groupSpecificTaskLock[group] = rw;
            groups[groupName] = group;
        }
        finally
        {
            groupLock.ExitWriteLock();
        }
    }

    public static void LogException(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Log.Error("{0} - {1}:\n{2}", e.GetType().FullName, e.Message, e.StackTrace);
    }

    /// <summary>Tasks waiting in the list or parked (for diagnostics and tests).</summary>
    public static int PendingTaskCount
    {
        get
        {
            int n;
            taskLock.EnterReadLock();
            try { n = taskRunners.Count; } finally { taskLock.ExitReadLock(); }
            enqueuedTaskLock.EnterReadLock();
            try { n += enqueuedTaskRunners.Count; } finally { enqueuedTaskLock.ExitReadLock(); }
            return n;
        }
    }

    public static int GroupCount
    {
        get
        {
            groupLock.EnterReadLock();
            try { return groups.Count; } finally { groupLock.ExitReadLock(); }
        }
    }

    protected override void Awake()
    {
        if (threadRunner is null || threadRunner.IsDestroyed) threadRunner = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void Update() => Pump();

    private static void ResetStatics()
    {
        threadRunner = null;
        taskLock.EnterWriteLock();
        try { taskRunners.Clear(); } finally { taskLock.ExitWriteLock(); }
        enqueuedTaskLock.EnterWriteLock();
        try { enqueuedTaskRunners.Clear(); } finally { enqueuedTaskLock.ExitWriteLock(); }
        groupLock.EnterWriteLock();
        try
        {
            groups.Clear();
            groupSpecificTaskLock.Clear();
        }
        finally
        {
            groupLock.ExitWriteLock();
        }

        groupList.Clear();
    }

    /// <summary>Creates the pump on the main thread when there is none; skipped on worker threads.</summary>
    private static void EnsureHasThreadRunnerExists()
    {
        if (threadRunner is not null && !threadRunner.IsDestroyed) return;
        if (!MainThread.IsMainThread) return; // workers cannot create scene objects
        var holder = SceneObject.Find("_UniThread") ?? new SceneObject("_UniThread");
        threadRunner = holder.GetComponent<UniThread>() ?? holder.AddComponent<UniThread>();
    }

    private static void Add(TaskRunner runner)
    {
        if (taskLock.CurrentReadCount == 0 && TryEnterWrite(taskLock, 10))
        {
            try { taskRunners.Add(runner); } finally { taskLock.ExitWriteLock(); }
        }
        else
        {
            while (enqueuedTaskLock.CurrentReadCount > 0) Thread.Sleep(10);
            enqueuedTaskLock.EnterWriteLock();
            try { enqueuedTaskRunners.Enqueue(runner); } finally { enqueuedTaskLock.ExitWriteLock(); }
        }

        if (runner.IsThreaded) ThreadPool.QueueUserWorkItem(ThreadExecuter, runner);
    }

    private static bool TryEnterWrite(ReaderWriterLockSlim l, int ms)
    {
        // The pump's own thread holds the lock for reading while it runs callbacks; it parks instead.
        if (l.IsReadLockHeld || l.IsWriteLockHeld || l.IsUpgradeableReadLockHeld) return false;
        return l.TryEnterWriteLock(ms);
    }

    private static void AddToGroup(string groupName, TaskRunner runner)
    {
        TaskGroup? group;
        ReaderWriterLockSlim? rw;
        groupLock.EnterReadLock();
        try
        {
            groups.TryGetValue(groupName ?? string.Empty, out group);
            rw = group is null ? null : groupSpecificTaskLock.GetValueOrDefault(group);
        }
        finally
        {
            groupLock.ExitReadLock();
        }

        if (group is null || rw is null)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "No group named '{0}' found. Declare with UniThread.CreateGroup", groupName));
        }

        rw.EnterWriteLock();
        try
        {
            runner.PositionInGroup = group.TaskRunners.Count;
            group.TaskRunners.Add(runner);
        }
        finally
        {
            rw.ExitWriteLock();
        }

        ThreadPool.QueueUserWorkItem(ThreadExecuter, runner);
    }

    private static void ThreadExecuter(object? state)
    {
        try
        {
            switch (state)
            {
                case TaskGroup g:
                    RunGroupThread(g);
                    break;
                case TaskRunner r:
                    RunTaskThread(r);
                    break;
                default:
                    throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "Type '{0}' not supported!", state?.GetType()));
            }
        }
        catch (Exception e)
        {
            Log.Error("Error in thread executer: {0} - {1}\nSTACK\n{2}\nENDSTACK\n", e.GetType().FullName, e.Message, e.StackTrace);
        }
    }

    private static void RunTaskThread(TaskRunner runner)
    {
        try
        {
            if (runner.ReturnsResult) runner.Result = runner.TaskWithResult!();
            else runner.Task?.Invoke();
        }
        catch (Exception e)
        {
            runner.Exception = e;
        }
        finally
        {
            runner.IsComplete = true;
        }

        if (runner.GroupName is null) return;
        TaskGroup? group;
        ReaderWriterLockSlim? rw;
        groupLock.EnterReadLock();
        try
        {
            groups.TryGetValue(runner.GroupName, out group);
            rw = group is null ? null : groupSpecificTaskLock.GetValueOrDefault(group);
        }
        finally
        {
            groupLock.ExitReadLock();
        }

        if (group is null || rw is null)
        {
            Log.Error("Could not find group '{0}'", runner.GroupName);
            return;
        }

        if (!group.Complete(runner) || group.HasFiredExecutor) return;
        rw.EnterReadLock();
        try
        {
            foreach (var member in group.TaskRunners)
            {
                if (member.Exception is null && member.IsComplete) group.Results[member.Name] = member.Result;
                else group.Results[member.Name] = null;
            }
        }
        finally
        {
            rw.ExitReadLock();
        }

        group.ResultsReady = true;
        if (group.Async)
        {
            group.HasFiredExecutor = true;
            ThreadPool.QueueUserWorkItem(ThreadExecuter, group);
        }
    }

    private static void RunGroupThread(TaskGroup group)
    {
        try
        {
            group.OnComplete?.Invoke(group.Results);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }

        groupLock.EnterWriteLock();
        try
        {
            if (groups.TryGetValue(group.Name, out var g) && ReferenceEquals(g, group)) groups.Remove(group.Name);
            groupSpecificTaskLock.Remove(group); // not disposed: a late member may still hold it
        }
        finally
        {
            groupLock.ExitWriteLock();
        }
    }
}
