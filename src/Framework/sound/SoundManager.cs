using Engine;

/// <summary>
/// One music track with fade-in and fade-out and up to <see cref="MaxSounds"/> sound effects
/// (<see cref="MaxDuplicates"/> of one name), each on an audio source of its own under the manager's object.
/// Keeps the player's volumes and switches in the stored settings, a table of preloaded clips, and drives
/// the global audio pause from the time scale. Created on first use; once destroyed it stays gone.
/// </summary>
public partial class SoundManager : Behaviour
{
    public const string ObjectName = "SoundManager (singleton)";
    public const string SettingsResource = "SoundManagerSettings";
    public const string ResourceRoot = "SoundManager/";
    public const string MusicFolder = "Music/";
    public const string SoundsFolder = "Sounds/";

    /// <summary>Sounds of one name listed at once.</summary>
    public const int MaxDuplicates = 9;

    /// <summary>Sounds listed at once, finished ones not yet reaped included.</summary>
    public const int MaxSounds = 17;

    /// <summary>Below this time scale the automatic pause holds pausable sounds.</summary>
    public const float AutoPauseTimeScale = 0.1f;

    private static SoundManager? _instance;
    private static bool _inited;
    private static bool applicationIsQuitting;

    private SoundManagerSettings _settings = new();
    private readonly List<SMSound> _sounds = [];
    private readonly Dictionary<string, PreloadedClip> _preloadedClips = new(16, StringComparer.Ordinal);
    private SMMusic? _music;
    private MusicLoad? _musicLoad;
    private string _currentMusicName = string.Empty;
    private readonly List<SMMusicFadingOut> _musicFadingsOut = [];
    private bool _loadingInProgress;

    static SoundManager()
    {
        Resources.RegisterDecoder(SoundManagerSettings.Read);
        ProcessState.RegisterReset(static () =>
        {
            _instance = null;
            _inited = false;
            applicationIsQuitting = false;
        });
    }

    /// <summary>The live manager, created on demand; none (after a warning) once it has been destroyed.</summary>
    public static SoundManager? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Debug.LogWarning("[Singleton] Instance '" + nameof(SoundManager) + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            if (_inited) return _instance;
            var holder = new SceneObject(ObjectName);
            return holder.AddComponent<SoundManager>();
        }
    }

    /// <summary>True until the manager has been destroyed.</summary>
    public static bool IsValid() => !applicationIsQuitting;

    /// <summary>The live manager's settings, without creating a manager.</summary>
    internal static SoundManagerSettings? LiveSettings => !applicationIsQuitting && _inited ? _instance?._settings : null;

    /// <summary>Sounds listed now (playing, loading, or finished and not yet reaped).</summary>
    public int SoundCount => _sounds.Count;

    /// <summary>Tracks still fading out.</summary>
    public int FadingOutCount => _musicFadingsOut.Count;

    /// <summary>The current track's source, or null.</summary>
    public AudioSource? MusicSource => _music?.Source;

    public string CurrentMusicName => _currentMusicName;

    public SoundManagerSettings GetSettings() => _settings;

    /// <summary>Marks the manager as gone for good (also run when it is destroyed).</summary>
    public void OnDestroyed()
    {
        applicationIsQuitting = true;
    }

    protected override void Awake()
    {
        if (_inited)
        {
            // A second manager removes itself.
            Destroy(SceneObject);
            return;
        }

        _inited = true;
        _instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        var loaded = Resources.Load<SoundManagerSettings>(SettingsResource);
        if (loaded is null) Debug.LogWarning("SoundManagerSettings not founded resources. Using default settings");
        _settings = loaded ?? new SoundManagerSettings();
        _settings.LoadSettings();
        foreach (var clip in _settings.PreloadedLoadedClips ?? [])
        {
            if (clip is null) continue;
            _preloadedClips[clip.Name] = new PreloadedClip { clip = clip, level = 1 };
        }

        ApplySoundVolume();
        ApplyMusicVolume();
        ApplySoundMuted();
        ApplyMusicMuted();
    }

    protected override void OnDestroy()
    {
        // Only the live manager's end counts: a duplicate that removed itself leaves the manager working.
        if (ReferenceEquals(_instance, this)) OnDestroyed();
    }

    protected override void Update()
    {
        ReapOneFinishedSound();
        if (_settings.AutoPause)
        {
            bool paused = Time.TimeScale < AutoPauseTimeScale;
            if (paused != AudioListener.Pause) AudioListener.Pause = paused;
        }

        UpdateFadingOut();
        UpdateFadingIn();
    }

    protected override void LateUpdate()
    {
        foreach (var s in _sounds)
        {
            if (!s.IsAttachedToTransform || s.Attach is null || s.Attach.IsDestroyed) continue;
            if (s.Source is { IsDestroyed: false } src) src.Transform.Position = s.Attach.Position;
        }
    }

    // ---- static surface: each resolves the instance first and does nothing without one ----

    public static void Pause()
    {
        var m = Instance;
        if (m is not null && !m._settings.AutoPause) AudioListener.Pause = true;
    }

    public static void UnPause()
    {
        var m = Instance;
        if (m is not null && !m._settings.AutoPause) AudioListener.Pause = false;
    }

    public static void StopAllPausableSounds() => Instance?.StopPausable();

    public static void SetMusicVolume(float volume)
    {
        var m = Instance;
        if (m is null) return;
        m._settings.SetMusicVolume(volume);
        m.ApplyMusicVolume();
    }

    public static float GetMusicVolume() => Instance?._settings.GetMusicVolume() ?? 0f;

    public static void SetMusicMuted(bool muted)
    {
        var m = Instance;
        if (m is null) return;
        m._settings.SetMusicMuted(muted);
        m.ApplyMusicMuted();
    }

    public static bool GetMusicMuted() => Instance?._settings.GetMusicMuted() ?? false;

    public static void SetSoundVolume(float volume)
    {
        var m = Instance;
        if (m is null) return;
        m._settings.SetSoundVolume(volume);
        m.ApplySoundVolume();
    }

    public static float GetSoundVolume() => Instance?._settings.GetSoundVolume() ?? 0f;

    public static void SetSoundMuted(bool muted)
    {
        var m = Instance;
        if (m is null) return;
        m._settings.SetSoundMuted(muted);
        m.ApplySoundMuted();
    }

    public static bool GetSoundMuted() => Instance?._settings.GetSoundMuted() ?? false;

    // ---- apply steps ----

    private void ApplySoundVolume()
    {
        float v = _settings.GetSoundVolumeCorrected();
        foreach (var s in _sounds)
        {
            if (s.Source is { IsDestroyed: false } src) src.Volume = v * s.SelfVolume;
        }
    }

    private void ApplyMusicVolume()
    {
        if (_music is null) return;
        _music.FadingIn = false;
        _music.TargetVolume = _settings.GetMusicVolumeCorrected();
        if (_music.Source is { IsDestroyed: false } src) src.Volume = _music.TargetVolume;
    }

    private void ApplySoundMuted()
    {
        bool muted = _settings.GetSoundMuted();
        foreach (var s in _sounds)
        {
            if (s.Source is { IsDestroyed: false } src) src.Mute = muted;
        }
    }

    private void ApplyMusicMuted()
    {
        if (_music?.Source is { IsDestroyed: false } src) src.Mute = _settings.GetMusicMuted();
    }

    /// <summary>A child object of the manager with a source that does not start by itself.</summary>
    private AudioSource NewSource(string objectName)
    {
        var holder = new SceneObject(objectName);
        holder.Transform.SetParent(Transform, worldPositionStays: false);
        var source = holder.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }
}
