namespace Engine;

/// <summary>The ears of the scene (spatial sources are heard from its position) and the global audio switches.</summary>
public sealed class AudioListener : Behaviour
{
    private static AudioListener? s_active;

    static AudioListener() => ProcessState.RegisterReset(static () => s_active = null);

    /// <summary>Pauses every source that does not ignore the pause; they resume where they were.</summary>
    public static bool Pause { get => AudioSystem.Paused; set => AudioSystem.Paused = value; }

    /// <summary>Master volume 0..1.</summary>
    public static float Volume { get => AudioSystem.Volume; set => AudioSystem.Volume = value; }

    internal static AudioListener? Active => s_active is { IsActiveAndEnabled: true } l ? l : null;

    protected override void OnEnable() => s_active = this;

    protected override void OnDisable()
    {
        if (s_active == this) s_active = null;
    }
}
