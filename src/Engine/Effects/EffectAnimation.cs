namespace Engine;

/// <summary>
/// Base of the effect package's animations (curve, sprite and UV scroll): a delay, a play clock and the two replay
/// hooks (prepare once, reset before each replay).
/// </summary>
public abstract class EffectAnimation : Behaviour
{
    /// <summary>Seconds before the animation starts.</summary>
    public float Delay;

    [NonSerialized]
    private float _elapsed;

    [NonSerialized]
    private bool _prepared;

    /// <summary>Seconds since the animation (re)started, delay included.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Whether <see cref="PrepareReplay"/> ran.</summary>
    public bool IsReplayPrepared => _prepared;

    /// <summary>Records what a replay returns to; called once.</summary>
    public virtual void PrepareReplay() => _prepared = true;

    /// <summary>Returns to the start, so the animation plays again from its delay.</summary>
    public virtual void ResetReplayStage() => _elapsed = 0;

    protected override void Update() => _elapsed += Time.DeltaTime;
}
