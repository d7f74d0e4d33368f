namespace Orvex.Tweening;

/// <summary>Tweens, pauses and callbacks laid out on one time line and played as one tween.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _items = [];
    private readonly List<(float At, Action Action)> _callbacks = [];
    private readonly HashSet<int> _fired = [];
    private readonly HashSet<int> _ended = [];
    private float _end;
    private float _lastStart;
    private float _lastLoopTime = -1;

    internal Sequence() : base(null, 0, null) => SetEase(Ease.Linear);

    public override float Duration => _end;

    /// <summary>Adds the tween after everything so far.</summary>
    public Sequence Append(Tween tween) => Insert(_end, tween);

    /// <summary>Adds the tween at the start of the last added one, so they play together.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds the tween at a time from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!(atSeconds >= 0)) throw new ArgumentOutOfRangeException(nameof(atSeconds), "A time in a sequence is 0 or more seconds.");
        if (tween == this || tween.InSequence) throw new ArgumentException("The tween is in a sequence already.", nameof(tween));
        tween.InSequence = true;
        Tweens.Remove(tween);
        tween.Pause();
        _items.Add((atSeconds, tween));
        _lastStart = atSeconds;
        _end = Math.Max(_end, atSeconds + tween.FullDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), "An interval is 0 or more seconds.");
        _end += seconds;
        return this;
    }

    /// <summary>Runs the action when the time line reaches the current end.</summary>
    public Sequence AppendCallback(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _callbacks.Add((_end, action));
        return this;
    }

    public int Count => _items.Count;

    internal override void Evaluate(float time)
    {
        float local = time - Delay;
        if (local < 0) return;
        MarkStarted();
        float loopTime = _end <= 0 ? 0 : local % _end;
        if (Loops != -1 && local >= FullDuration - Delay) loopTime = _end;
        if (loopTime < _lastLoopTime)
        {
            // A new loop: the last one is played to its end first, so nothing at its end is skipped.
            if (_lastLoopTime < _end) PlayAt(_end);
            _fired.Clear();
            _ended.Clear();
        }

        _lastLoopTime = loopTime;
        PlayAt(loopTime);
        UpdateHandler?.Invoke();
    }

    // Applies the children and runs the callbacks up to a time of the current loop.
    private void PlayAt(float loopTime)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var (start, tween) = _items[i];
            tween.Evaluate(loopTime - start);
            // A tween in a sequence reports its end when the time line passes it.
            if (loopTime >= start + tween.FullDuration && _ended.Add(i)) tween.CompleteHandler?.Invoke();
        }

        for (int i = 0; i < _callbacks.Count; i++)
        {
            if (loopTime >= _callbacks[i].At && _fired.Add(i)) _callbacks[i].Action();
        }
    }

    private protected override void ResetChildren()
    {
        _fired.Clear();
        _ended.Clear();
        _lastLoopTime = -1;
    }
}
