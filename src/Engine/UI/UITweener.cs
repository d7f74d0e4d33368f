namespace Engine.UI;

/// <summary>
/// Base of the tweens: after <see cref="Delay"/> the factor runs from 0 to 1 over <see cref="Duration"/> seconds
/// (once, looping or back and forth), shaped by <see cref="Method"/>, and <see cref="OnUpdate"/> applies it.
/// </summary>
public abstract class UITweener : Behaviour
{
    private float _amountPerDelta = 1000f;
    private float _factor;
    private bool _started;
    private float _startTime;
    private float _duration = 1f;

    public enum Style
    {
        Once,
        Loop,
        PingPong,
    }

    public enum Method
    {
        Linear,
        EaseIn,
        EaseOut,
        EaseInOut,
        BounceIn,
        BounceOut,
    }

    public enum Direction
    {
        Reverse = -1,
        Toggle = 0,
        Forward = 1,
    }

    public Method TweenMethod = Method.Linear;

    public Style TweenStyle = Style.Once;

    /// <summary>Seconds before the tween starts moving.</summary>
    public float Delay;

    /// <summary>Runs on unscaled time (keeps going while the game is paused).</summary>
    public bool IgnoreTimeScale = true;

    /// <summary>Tweens of one group are played together by the toolkit's callers.</summary>
    public int TweenGroup;

    /// <summary>Called in order when a tween of style Once ends.</summary>
    public readonly List<Action> OnFinished = [];

    /// <summary>The tween whose finish handlers are running, or null.</summary>
    public static UITweener? Current { get; private set; }

    public float Duration
    {
        get => _duration;
        set
        {
            _duration = Math.Max(0f, value);
            _amountPerDelta = _duration > 0 ? MathF.Abs(1f / _duration) * MathF.Sign(_amountPerDelta) : 1000f * MathF.Sign(_amountPerDelta);
        }
    }

    /// <summary>Where the tween is, from 0 to 1 (before shaping).</summary>
    public float TweenFactor
    {
        get => _factor;
        set => _factor = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Forward while the factor grows, reverse while it shrinks.</summary>
    public Direction CurrentDirection => _amountPerDelta < 0 ? Direction.Reverse : Direction.Forward;

    /// <summary>Applies the tween at a factor (0 to 1, shaped by the method).</summary>
    public void Sample(float factor, bool isFinished)
    {
        float val = Math.Clamp(factor, 0f, 1f);
        val = TweenMethod switch
        {
            Method.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - val)),
            Method.EaseOut => MathF.Sin(0.5f * MathF.PI * val),
            Method.EaseInOut => val - MathF.Sin(val * 2f * MathF.PI) / (2f * MathF.PI),
            Method.BounceIn => BounceLogic(val),
            Method.BounceOut => 1f - BounceLogic(1f - val),
            _ => val,
        };
        OnUpdate(val, isFinished);
    }

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>Plays from where the tween is, forward or back.</summary>
    public void Play(bool forward)
    {
        _amountPerDelta = MathF.Abs(_amountPerDelta);
        if (!forward) _amountPerDelta = -_amountPerDelta;
        Enabled = true;
        Update();
    }

    /// <summary>Puts the tween back at its start for the current direction, without applying it.</summary>
    public void ResetToBeginning()
    {
        _started = false;
        _factor = _amountPerDelta < 0 ? 1f : 0f;
        Sample(_factor, false);
    }

    /// <summary>Reverses the direction.</summary>
    public void Toggle()
    {
        if (_factor > 0f) _amountPerDelta = -_amountPerDelta;
        else _amountPerDelta = MathF.Abs(_amountPerDelta);
        Enabled = true;
    }

    /// <summary>Adds (or resets) a tween of type T on an object and starts it.</summary>
    public static T Begin<T>(SceneObject go, float duration) where T : UITweener, new()
    {
        ArgumentNullException.ThrowIfNull(go);
        var comp = go.GetComponent<T>();
        if (comp is null)
        {
            comp = go.AddComponent<T>();
        }

        comp._started = false;
        comp.Duration = duration;
        comp._factor = 0f;
        comp._amountPerDelta = MathF.Abs(comp._amountPerDelta);
        comp.TweenStyle = Style.Once;
        comp.Enabled = true;
        if (duration <= 0f)
        {
            comp.Sample(1f, true);
            comp.Enabled = false;
        }

        return comp;
    }

    /// <summary>Starts a tween from its beginning over <paramref name="duration"/>; 0 or less jumps to the end at once.</summary>
    protected static T Restart<T>(T t, float duration) where T : UITweener
    {
        ArgumentNullException.ThrowIfNull(t);
        t._started = false;
        t._amountPerDelta = 1f;
        t.Duration = duration;
        t._factor = 0f;
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }
        else
        {
            t.Enabled = true;
            t.Sample(0f, false);
        }

        return t;
    }

    /// <summary>Applies the shaped factor.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    protected override void Update()
    {
        float delta = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float time = IgnoreTimeScale ? Time.UnscaledTime : Time.TimeSinceStartup;
        if (!_started)
        {
            _started = true;
            _startTime = time + Delay;
            delta = 0f;
        }

        if (time < _startTime) return;
        _factor += _amountPerDelta * delta;
        if (TweenStyle == Style.Loop)
        {
            if (_factor > 1f) _factor -= MathF.Floor(_factor);
        }
        else if (TweenStyle == Style.PingPong)
        {
            if (_factor > 1f)
            {
                _factor = 1f - (_factor - MathF.Floor(_factor));
                _amountPerDelta = -_amountPerDelta;
            }
            else if (_factor < 0f)
            {
                _factor = -_factor;
                _factor -= MathF.Floor(_factor);
                _amountPerDelta = -_amountPerDelta;
            }
        }

        if (TweenStyle == Style.Once && (_duration == 0f || _factor > 1f || _factor < 0f))
        {
            _factor = Math.Clamp(_factor, 0f, 1f);
            Sample(_factor, true);
            Enabled = false;
            var prev = Current;
            Current = this;
            try
            {
                foreach (var a in OnFinished.ToArray()) a();
            }
            finally
            {
                Current = prev;
            }
        }
        else
        {
            Sample(_factor, false);
        }
    }

    private static float BounceLogic(float val)
    {
        if (val < 0.363636f) return 7.5685f * val * val;
        if (val < 0.727272f) return 7.5625f * (val -= 0.545454f) * val + 0.75f;
        if (val < 0.90909f) return 7.5625f * (val -= 0.818181f) * val + 0.9375f;
        return 7.5625f * (val -= 0.9545454f) * val + 0.984375f;
    }
}
