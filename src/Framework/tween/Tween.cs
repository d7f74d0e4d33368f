namespace Orvex.Tweening;

/// <summary>
/// One animated value over time: a delay, a duration, an ease and loops; it is started by
/// <see cref="Tweens"/> and advanced once per frame until it completes or is killed. Setters return the
/// tween, so calls chain (<c>t:SetEase(...):SetLoops(2)</c>).
/// </summary>
public class Tween
{
    private readonly Action<float>? _apply;
    private float _time;
    private bool _started;

    internal Tween(object? target, float duration, Action<float>? apply)
    {
        if (!(duration >= 0) || float.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "A duration is a finite number of seconds, 0 or more.");
        Target = target;
        Duration = duration;
        _apply = apply;
        EaseType = TweenSettings.DefaultEase;
        LoopType = TweenSettings.DefaultLoopType;
        IsUnscaledTime = TweenSettings.DefaultUnscaledTime;
    }

    /// <summary>What the tween animates (a transform, a graphic...); tweens can be killed by target.</summary>
    public object? Target { get; }

    /// <summary>Seconds of one loop.</summary>
    public virtual float Duration { get; }

    public float Delay { get; private set; }

    public Ease EaseType { get; private set; }

    /// <summary>Number of loops; -1 loops until killed.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool IsUnscaledTime { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Seconds since the tween started, delay included.</summary>
    public float Elapsed => _time;

    /// <summary>Delay plus every loop (infinite loops count as one).</summary>
    public float FullDuration => Delay + Duration * Math.Max(Loops, 1);

    internal bool InSequence { get; set; }

    internal Action? CompleteHandler { get; private set; }

    internal Action? UpdateHandler { get; private set; }

    internal Action? StartHandler { get; private set; }

    public Tween SetEase(Ease ease)
    {
        EaseType = ease;
        return this;
    }

    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "Loops are 1 or more, or -1 for endless.");
        Loops = loops;
        LoopType = loopType;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A delay is a finite number of seconds, 0 or more.");
        Delay = seconds;
        return this;
    }

    /// <summary>True: the tween runs on real time, unaffected by the engine's time scale.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        IsUnscaledTime = unscaledTime;
        return this;
    }

    public Tween OnComplete(Action? action)
    {
        CompleteHandler = action;
        return this;
    }

    public Tween OnUpdate(Action? action)
    {
        UpdateHandler = action;
        return this;
    }

    public Tween OnStart(Action? action)
    {
        StartHandler = action;
        return this;
    }

    public void Play()
    {
        if (IsKilled || IsComplete) return;
        IsPlaying = true;
        if (!InSequence) Tweens.Add(this);
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Starts again from the beginning (also after completing).</summary>
    public void Restart()
    {
        if (IsKilled) return;
        _time = 0;
        _started = false;
        IsComplete = false;
        ResetChildren();
        Play();
    }

    /// <summary>Jumps to the end: the final value is applied and the completion runs.</summary>
    public void Complete()
    {
        if (IsKilled || IsComplete) return;
        if (Loops == -1) Loops = 1;
        _time = FullDuration;
        Evaluate(_time);
        Finish();
    }

    /// <summary>Stops the tween where it is (or at its end, with <paramref name="complete"/>); it cannot be played again.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete) Complete();
        IsKilled = true;
        IsPlaying = false;
    }

    /// <summary>Advances by the frame's seconds; false once the tween is done (complete or killed).</summary>
    internal bool Step(float seconds)
    {
        if (IsKilled || IsComplete) return false;
        if (!IsPlaying) return true;
        if (TweenSettings.SafeMode && Target is Engine.EngineObject { IsDestroyed: true })
        {
            Kill();
            return false;
        }

        _time += seconds * TweenSettings.TimeScale;
        Evaluate(_time);
        if (Loops != -1 && _time >= FullDuration)
        {
            Finish();
            return false;
        }

        return true;
    }

    private void Finish()
    {
        IsComplete = true;
        IsPlaying = false;
        CompleteHandler?.Invoke();
    }

    /// <summary>Applies the value at a time since the start (delay included).</summary>
    internal virtual void Evaluate(float time)
    {
        float local = time - Delay;
        if (local < 0) return;
        MarkStarted();
        int loop;
        float u;
        if (Duration <= 0)
        {
            loop = Loops == -1 ? 0 : Loops - 1;
            u = 1;
        }
        else
        {
            loop = (int)(local / Duration);
            u = (local - loop * Duration) / Duration;
            if (Loops != -1 && loop >= Loops)
            {
                loop = Loops - 1;
                u = 1;
            }
        }

        if (LoopType == LoopType.Yoyo && loop % 2 == 1) u = 1 - u;
        float k = EaseCurves.Evaluate(EaseType, u);
        if (LoopType == LoopType.Incremental) k += loop;
        ApplyValue(k);
        UpdateHandler?.Invoke();
    }

    /// <summary>Runs the start callback the first time the tween's time passes its delay.</summary>
    private protected void MarkStarted()
    {
        if (_started) return;
        _started = true;
        StartHandler?.Invoke();
    }

    protected virtual void ApplyValue(float k) => _apply?.Invoke(k);

    private protected virtual void ResetChildren() { }
}
