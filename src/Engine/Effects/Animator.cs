namespace Engine;

/// <summary>A state-machine animator: the clip of the current state on each layer.</summary>
public sealed class Animator : Behaviour
{
    /// <summary>The current state's clip per layer (layer 0 first); null for an empty state.</summary>
    public AnimationClip?[] CurrentStates = [];

    public float Speed = 1f;

    /// <summary>Seconds the current state of a layer lasts; 0 for a missing layer or an empty state.</summary>
    public float GetCurrentStateLength(int layer) =>
        layer >= 0 && layer < CurrentStates.Length && CurrentStates[layer] is { } clip ? clip.Length : 0f;
}
