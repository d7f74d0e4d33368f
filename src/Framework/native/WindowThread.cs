using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Orvex;

/// <summary>
/// The thread that owns the game window, for work that must run on it: a native view's calls and the
/// continuations of its asynchronous steps.
/// </summary>
/// <remarks>
/// <see cref="Resume{T}(Task{T})"/> continues an awaiting method on this thread: at once when the task completes
/// here (a native view's completion handlers are called while the frame loop handles the window's messages),
/// otherwise at the next <see cref="Drain"/>, which the frame loop calls. Posted work runs at the next drain.
/// </remarks>
internal sealed class WindowThread
{
    private readonly int _thread;
    private readonly ConcurrentQueue<Action> _posted = new();

    /// <summary>Owned by the calling thread.</summary>
    public WindowThread() => _thread = Environment.CurrentManagedThreadId;

    public bool IsCurrent => Environment.CurrentManagedThreadId == _thread;

    /// <summary>Whether posted work is running now (the frame loop is draining it).</summary>
    public bool IsDraining { get; private set; }

    /// <summary>Work waiting for the next <see cref="Drain"/>.</summary>
    public int Pending => _posted.Count;

    /// <summary>Runs <paramref name="work"/> at the next drain on this thread; safe from any thread.</summary>
    public void Post(Action work) => _posted.Enqueue(work);

    /// <summary>Runs the work posted so far (not work it posts in turn); a failure is logged and the rest still runs.</summary>
    public void Drain()
    {
        if (!IsCurrent) throw new InvalidOperationException("Posted work runs on the window's thread only.");
        if (IsDraining) return;
        IsDraining = true;
        try
        {
            for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var work); n--)
            {
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    Log.Error("window thread work failed: {0}", e);
                }
            }
        }
        finally
        {
            IsDraining = false;
        }
    }

    public Resumption<T> Resume<T>(Task<T> task) => new(this, task);

    public Resumption<bool> Resume(Task task) => new(this, task.ContinueWith(static t =>
    {
        t.GetAwaiter().GetResult();
        return true;
    }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));

    /// <summary>Awaits a task and continues on the window's thread.</summary>
    public readonly struct Resumption<T>(WindowThread owner, Task<T> task) : ICriticalNotifyCompletion
    {
        public Resumption<T> GetAwaiter() => this;

        public bool IsCompleted => task.IsCompleted && owner.IsCurrent;

        public T GetResult() => task.GetAwaiter().GetResult();

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation)
        {
            var thread = owner;
            task.ContinueWith(_ =>
            {
                if (thread.IsCurrent) continuation();
                else thread.Post(continuation);
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }
}
