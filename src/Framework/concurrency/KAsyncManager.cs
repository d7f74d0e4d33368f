using Engine;

namespace Orvex;

/// <summary>
/// Runs actions that worker threads hand to the main thread, once per frame, and keeps the worker threads
/// that must be stopped when the application quits.
/// </summary>
public class KAsyncManager : Behaviour
{
    private static KAsyncManager? s_instance;

    /// <summary>Actions to run at the next frame; add under <see cref="SyncRoot"/> (see <see cref="AddMainThreadCallback"/>).</summary>
    public readonly List<Action> _mainThreadCallbacks = [];

    /// <summary>Worker threads to stop at exit; guarded by <see cref="SyncRoot"/>.</summary>
    public readonly HashSet<Thread> _threads = [];

    private readonly List<Action> _running = [];

    static KAsyncManager() => ProcessState.RegisterReset(() => s_instance = null);

    public object SyncRoot => _mainThreadCallbacks;

    /// <summary>The manager on "[AsyncManager]", created on first use; none once the application is quitting.</summary>
    public static KAsyncManager? Instance
    {
        get
        {
            if (Application.IsQuitting) return null;
            if (s_instance is null || s_instance.IsDestroyed)
            {
                var holder = new SceneObject("[AsyncManager]");
                SceneObject.DontDestroyOnLoad(holder);
                s_instance = holder.AddComponent<KAsyncManager>();
            }

            return s_instance;
        }
    }

    /// <summary>Queues an action for the next frame; callable from any thread.</summary>
    public void AddMainThreadCallback(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (SyncRoot) _mainThreadCallbacks.Add(action);
    }

    /// <summary>Keeps a worker thread to stop at exit; callable from any thread.</summary>
    public void AddThread(Thread thread)
    {
        ArgumentNullException.ThrowIfNull(thread);
        lock (SyncRoot) _threads.Add(thread);
    }

    protected override void Update()
    {
        lock (SyncRoot)
        {
            _running.AddRange(_mainThreadCallbacks);
            _mainThreadCallbacks.Clear();
        }

        for (int i = 0; i < _running.Count; i++)
        {
            try
            {
                _running[i]();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                // The rest wait for the next frame, ahead of what was added meanwhile.
                lock (SyncRoot) _mainThreadCallbacks.InsertRange(0, _running.Skip(i + 1));
                break;
            }
        }

        _running.Clear();
    }

    protected override void OnApplicationQuit() => StopThreads();

    protected override void OnDestroy() => StopThreads();

    /// <summary>
    /// Stops every kept thread. Threads cannot be aborted on this runtime, so each is interrupted: a thread
    /// blocked in a wait or sleep ends with <see cref="ThreadInterruptedException"/>.
    /// </summary>
    private void StopThreads()
    {
        Thread[] threads;
        lock (SyncRoot)
        {
            threads = [.. _threads];
            _threads.Clear();
        }

        foreach (var t in threads)
        {
            try { t.Interrupt(); } catch (ThreadStateException) { }
        }
    }
}
