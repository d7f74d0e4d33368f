using Engine;

namespace Orvex.Tweening;

/// <summary>The component that advances every playing tween once per frame (on a scene object kept across scenes).</summary>
public sealed class TweenRunner : Behaviour
{
    protected override void Update() => Tweens.StepAll(Time.DeltaTime, Time.UnscaledDeltaTime);
}
