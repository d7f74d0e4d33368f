namespace Engine;

/// <summary>An effect animation that flips through sprite frames at a frame rate.</summary>
public sealed class EffectSpriteAnimation : EffectAnimation
{
    public int FrameCount = 1;

    public float FramesPerSecond = 30f;

    /// <summary>Seconds one pass over the frames takes.</summary>
    public float Duration => FramesPerSecond > 0 ? FrameCount / FramesPerSecond : 0f;
}
