namespace Engine;

/// <summary>A state of an <see cref="AnimatorController"/>: its name, the clip it plays and its own speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>The clip played in the state; null for an empty state (nothing moves).</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Playback speed in the state (times the animator's <see cref="Animator.Speed"/>).</summary>
    public float Speed { get; set; }
}
