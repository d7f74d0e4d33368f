namespace Engine;

/// <summary>An animation clip; only its length matters to the engine layer.</summary>
public sealed class AnimationClip : EngineObject
{
    public AnimationClip(string? name = null, float length = 0) : base(name) => Length = length;

    /// <summary>Seconds the clip lasts.</summary>
    public float Length { get; set; }
}
