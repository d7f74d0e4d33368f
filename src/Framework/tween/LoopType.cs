namespace Orvex.Tweening;

/// <summary>How a looping tween starts its next loop: again from the start, backwards, or on from the end.</summary>
public enum LoopType
{
    Restart = 0,
    Yoyo = 1,
    Incremental = 2,
}
