namespace Engine;

/// <summary>An effect animation along curves (position, scale, colour) for <see cref="Duration"/> seconds after its delay.</summary>
public sealed class EffectCurveAnimation : EffectAnimation
{
    public float Duration = 1f;
}
