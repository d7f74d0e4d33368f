using Engine;

namespace Orvex;

/// <summary>
/// A countdown that calls back on completion (and on every frame with the seconds elapsed), driven once per
/// frame by the kept-alive <see cref="TimerManager"/>. Game time follows the time scale; real time does not.
/// A timer bound to an owner behaviour ends silently when the owner is destroyed.
/// </summary>
public sealed class Timer
{
    private readonly Action? _onComplete;
    private readonly Action<float>? _onUpdate;
    private readonly Behaviour? _autoDestroyOwner;
    private readonly bool _hasOwner;
    private double _startTime;
    private double? _elapsedBeforePause;
    private double? _elapsedBeforeCancel;

    private Timer(float duration, Action? onComplete, Action<float>? onUpdate, bool isLooped, bool usesRealTime, Behaviour? autoDestroyOwner)
    {
        this.duration = duration;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        this.isLooped = isLooped;
        this.usesRealTime = usesRealTime;
        _autoDestroyOwner = autoDestroyOwner;
        _hasOwner = autoDestroyOwner is not null;
        _startTime = WorldTime;
    }

    /// <summary>Seconds from start (or from the last loop) to completion.</summary>
    public float duration { get; }

    /// <summary>Whether the timer starts again after completing.</summary>
    public bool isLooped { get; set; }

    /// <summary>Whether the timer ran to its end (never true for a looped timer).</summary>
    public bool isCompleted { get; private set; }

    /// <summary>Whether the timer counts real seconds instead of scaled game seconds.</summary>
    public bool usesRealTime { get; }

    /// <summary>Whether the timer is paused.</summary>
    public bool isPaused => _elapsedBeforePause.HasValue;

    /// <summary>Whether the timer was cancelled.</summary>
    public bool isCancelled => _elapsedBeforeCancel.HasValue;

    /// <summary>Whether the timer will never fire again: completed, cancelled or its owner destroyed.</summary>
    public bool isDone => isCompleted || isCancelled || IsOwnerDestroyed;

    private bool IsOwnerDestroyed => _hasOwner && EngineObject.IsNull(_autoDestroyOwner);

    private double WorldTime => usesRealTime ? Time.RealtimeSinceStartup : Time.TimeAsDouble;

    /// <summary>Starts a timer; negative or not-a-number durations count as 0 (fires on the next frame).</summary>
    public static Timer Register(float duration, Action? onComplete, Action<float>? onUpdate = null,
        bool isLooped = false, bool useRealTime = false, Behaviour? autoDestroyOwner = null)
    {
        if (!(duration > 0)) duration = 0;
        var timer = new Timer(duration, onComplete, onUpdate, isLooped, useRealTime, autoDestroyOwner);
        TimerManager.Ensure().Add(timer);
        return timer;
    }

    /// <summary>Cancels the timer if there is one.</summary>
    public static void Cancel(Timer? timer) => timer?.Cancel();

    /// <summary>Pauses the timer if there is one.</summary>
    public static void Pause(Timer? timer) => timer?.Pause();

    /// <summary>Resumes the timer if there is one.</summary>
    public static void Resume(Timer? timer) => timer?.Resume();

    /// <summary>Cancels every running and pending timer.</summary>
    public static void CancelAllRegisteredTimers() => TimerManager.Current?.CancelAll();

    /// <summary>Stops the timer for good without calling back; its elapsed time stays readable.</summary>
    public void Cancel()
    {
        if (isDone) return;
        _elapsedBeforeCancel = GetTimeElapsed();
        _elapsedBeforePause = null;
    }

    /// <summary>Freezes the timer where it is.</summary>
    public void Pause()
    {
        if (isPaused || isDone) return;
        _elapsedBeforePause = GetTimeElapsed();
    }

    /// <summary>Continues a paused timer from where it was paused.</summary>
    public void Resume()
    {
        if (!isPaused || isDone) return;
        _startTime = WorldTime - _elapsedBeforePause!.Value;
        _elapsedBeforePause = null;
    }

    /// <summary>Seconds elapsed since start (or the last loop), at most the duration.</summary>
    public float GetTimeElapsed()
    {
        if (isCompleted) return duration;
        double elapsed = _elapsedBeforeCancel ?? _elapsedBeforePause ?? WorldTime - _startTime;
        return (float)Math.Clamp(elapsed, 0, duration);
    }

    /// <summary>Seconds left until completion.</summary>
    public float GetTimeRemaining() => duration - GetTimeElapsed();

    /// <summary>Elapsed part of the duration, 0..1 (1 for a zero duration that is done).</summary>
    public float GetRatioComplete() => duration > 0 ? GetTimeElapsed() / duration : (isCompleted ? 1f : 0f);

    /// <summary>Remaining part of the duration, 0..1.</summary>
    public float GetRatioRemaining() => 1f - GetRatioComplete();

    internal void Update()
    {
        if (isDone) return;
        if (isPaused) return;
        double now = WorldTime;
        _onUpdate?.Invoke(GetTimeElapsed());
        if (isDone || isPaused) return;
        if (now - _startTime >= duration)
        {
            if (isLooped)
            {
                // A zero duration loops once per frame; longer ones keep their phase.
                _startTime = duration > 0 ? _startTime + duration * Math.Floor((now - _startTime) / duration) : now;
            }
            else
            {
                isCompleted = true;
            }

            _onComplete?.Invoke();
        }
    }
}
