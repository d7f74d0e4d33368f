using System.Numerics;

namespace Engine;

/// <summary>
/// The live audio sources, the global pause and the device. Sources keep their own time on the world's
/// clock whether or not a device is present; once per frame (after rendering) <see cref="Update"/> hands
/// their state to the backend.
/// </summary>
public static class AudioSystem
{
    private static readonly List<AudioSource> s_sources = [];
    private static bool s_paused;
    private static float s_volume = 1f;
    private static IAudioBackend? s_backend;

    static AudioSystem() => ProcessState.RegisterReset(Reset);

    /// <summary>The device, or null for silent playback (the headless host has none).</summary>
    public static IAudioBackend? Backend
    {
        get => s_backend;
        set
        {
            if (ReferenceEquals(s_backend, value)) return;
            foreach (var s in s_sources) s.DropVoice();
            s_backend = value;
        }
    }

    public static int SourceCount => s_sources.Count;

    internal static bool Paused
    {
        get => s_paused;
        set
        {
            if (s_paused == value) return;
            // Every source settles its time under the old state before the switch.
            foreach (var s in s_sources) s.Sync();
            s_paused = value;
        }
    }

    internal static float Volume { get => s_volume; set => s_volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Seconds on the audio clock: real time of the world's frames, unaffected by the time scale.</summary>
    internal static double Now => EngineWorld.Current.Clock.RealtimeSinceStartup;

    /// <summary>Where spatial sources are heard from: the enabled listener, else the origin.</summary>
    internal static Vector3 ListenerPosition => AudioListener.Active is { } l ? l.Transform.Position : Vector3.Zero;

    internal static void Register(AudioSource source)
    {
        if (!s_sources.Contains(source)) s_sources.Add(source);
    }

    internal static void Unregister(AudioSource source) => s_sources.Remove(source);

    /// <summary>Voices the device plays at once; beyond that the least important sources (highest <see cref="AudioSource.Priority"/>) stay silent.</summary>
    public const int MaxVoices = 32;

    private static readonly List<AudioSource> s_wanting = [];

    private static readonly Comparison<AudioSource> s_byPriority = static (a, b) =>
        a.Priority != b.Priority ? a.Priority.CompareTo(b.Priority) : a.InstanceId.CompareTo(b.InstanceId);

    /// <summary>Brings the device in line with every source; the frame calls it once after rendering.</summary>
    public static void Update()
    {
        var backend = s_backend;
        if (backend is null) return;
        s_wanting.Clear();
        for (int i = s_sources.Count - 1; i >= 0; i--)
        {
            var s = s_sources[i];
            s.Sync();
            if (s.WantsVoice) s_wanting.Add(s);
            else Guard(s, backend);
        }

        if (s_wanting.Count > MaxVoices)
        {
            // By priority; among equals the earlier-made source keeps its voice.
            s_wanting.Sort(s_byPriority);
            for (int i = MaxVoices; i < s_wanting.Count; i++) s_wanting[i].DropVoice();
            s_wanting.RemoveRange(MaxVoices, s_wanting.Count - MaxVoices);
        }

        foreach (var s in s_wanting) Guard(s, backend);
        s_wanting.Clear();
    }

    private static void Guard(AudioSource source, IAudioBackend backend)
    {
        try
        {
            source.UpdateVoice(backend);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            source.DropVoice();
        }
    }

    /// <summary>Tells the device that a clip's data is gone.</summary>
    internal static void ReleaseClip(AudioClip clip)
    {
        foreach (var s in s_sources)
        {
            if (ReferenceEquals(s.Clip, clip)) s.DropVoice();
        }

        s_backend?.ReleaseClip(clip);
    }

    private static void Reset()
    {
        foreach (var s in s_sources) s.DropVoice();
        s_sources.Clear();
        s_paused = false;
        s_volume = 1f;
    }
}
