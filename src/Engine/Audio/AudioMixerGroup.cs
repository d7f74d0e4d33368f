namespace Engine;

/// <summary>An output group that sources play through: a shared volume and mute for all of them.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    private float _volume = 1f;

    public AudioMixerGroup(string? name = null) : base(name) { }

    /// <summary>Factor applied to every source of the group, 0..1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }

    public bool Mute { get; set; }
}
