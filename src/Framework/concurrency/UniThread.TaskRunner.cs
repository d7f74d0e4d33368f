/*
 * Carries the state that UniThread's workers and callers share about a piece of work and about a
 * named group. A worker stores a task's result or exception first and then marks it complete. Each
 * ending group member calls Complete, and the one that reaches the total copies the members'
 * results into Results before raising ResultsReady. An async group's callback is then queued to
 * the pool.
 */
using System.Globalization;

namespace Orvex;

public partial class UniThread
{
    /// <summary>One task: its work, its receivers and its outcome.</summary>
    public sealed class TaskRunner
    {
        public string Name { get; set; } = string.Empty;

        public string? GroupName { get; set; }

        /// <summary>
        /// Zero-based: AddToGroup takes it from the member count under the group's write lock, so
        /// the third member gets 2.
        /// </summary>
        public int PositionInGroup { get; set; }

        public Func<byte[]?>? TaskWithResult { get; set; }

        public Action? Task { get; set; }

        /// <summary>
        /// Volatile and set last, so a thread that reads true also sees Result or Exception.
        /// </summary>
        private volatile bool _isComplete;

        public bool IsComplete { get => _isComplete; set => _isComplete = value; }

        public Action<byte[]?>? OnComplete { get; set; }

        public Action<Exception>? OnError { get; set; }

        public byte[]? Result { get; set; }

        public object?[]? GroupResults { get; set; }

        public Exception? Exception { get; set; }

        /// <summary>
        /// Selects the delegate the worker runs: TaskWithResult when true, otherwise Task.
        /// </summary>
        public bool ReturnsResult { get; set; }

        public bool IsThreaded { get; set; }

        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "[TaskRunner: Name={0}, GroupName={1}, PositionInGroup={2}, TaskWithResult={3}, Task={4}, IsComplete={5}, OnComplete={6}, OnError={7}, Result={8}, GroupResults={9}, Exception={10}, ReturnsResult={11}, IsThreaded={12}]",
            Name, GroupName, PositionInGroup, TaskWithResult, Task, IsComplete, OnComplete, OnError, Result, GroupResults, Exception, ReturnsResult, IsThreaded);
    }

    /// <summary>Tasks that complete together; their results reach one callback.</summary>
    public sealed class TaskGroup
    {
        private int _numberOfThreadsComplete;

        public TaskGroup(string name, int totalThreads, bool async, Action<Dictionary<string, object?>>? onComplete)
        {
            Name = name;
            TotalThreads = totalThreads;
            Async = async;
            OnComplete = onComplete;
        }

        public int NumberOfThreadsComplete => Volatile.Read(ref _numberOfThreadsComplete);

        public string Name { get; }

        public int TotalThreads { get; }

        public bool Async { get; }

        /// <summary>
        /// Keyed by member name, so a later member with the same name overwrites the earlier entry;
        /// a member that threw leaves null.
        /// </summary>
        public Dictionary<string, object?> Results { get; } = new(StringComparer.Ordinal);

        public List<TaskRunner> TaskRunners { get; } = [];

        public Action<Dictionary<string, object?>>? OnComplete { get; }

        private volatile bool _hasFiredExecutor;
        private volatile bool _resultsReady;

        public bool HasFiredExecutor { get => _hasFiredExecutor; set => _hasFiredExecutor = value; }

        /// <summary>The results have been collected; the pump may deliver the group.</summary>
        internal bool ResultsReady { get => _resultsReady; set => _resultsReady = value; }

        /// <summary>
        /// Turns true before Results is filled, so wait for ResultsReady before reading them. With
        /// a total of 3, a fourth ending makes it false again.
        /// </summary>
        public bool AllThreadsComplete => NumberOfThreadsComplete == TotalThreads;

        /// <summary>Counts a member as ended; true for exactly the member that makes the count reach <see cref="TotalThreads"/>.</summary>
        public bool Complete(TaskRunner member) => Interlocked.Increment(ref _numberOfThreadsComplete) == TotalThreads;

        /// <summary>An unregistered group without members or results.</summary>
        public static TaskGroup Empty => new(string.Empty, 0, false, null);
    }
}
