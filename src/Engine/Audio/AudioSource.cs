using System.Numerics;

namespace Engine;

/// <summary>
/// Plays a clip at the object's position. The source keeps its own play position on the audio clock
/// (real frame time, not scaled), so <see cref="IsPlaying"/> holds for exactly the clip's length, with or
/// without a device. It is silent while paused by <see cref="Pause"/> or by the global
/// <see cref="AudioListener.Pause"/> (unless <see cref="IgnoreListenerPause"/>).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private int _priority = 128;
    private float _spatialBlend;
    private bool _ignoreListenerPause;
    private bool _loop;
    private State _state;
    private double _position;
    private double _syncedAt;
    private int _generation;

    private IAudioVoice? _voice;
    private AudioClip? _voiceClip;
    private int _voiceGeneration;
    private bool _voicePaused;

    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>The clip; changing it stops playback.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Volume 0..1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    public bool Mute { get; set; }

    public bool Loop
    {
        get => _loop;
        set
        {
            Sync();
            if (_loop == value) return;
            _loop = value;
            _generation++; // the device restarts the voice where it is, with the new setting
        }
    }

    /// <summary>0 (most important) .. 256 (least); beyond <see cref="AudioSystem.MaxVoices"/> the least important stay silent.</summary>
    public int Priority { get => _priority; set => _priority = Math.Clamp(value, 0, 256); }

    /// <summary>Keeps playing while the global pause is on.</summary>
    public bool IgnoreListenerPause
    {
        get => _ignoreListenerPause;
        set
        {
            Sync();
            _ignoreListenerPause = value;
        }
    }

    /// <summary>0 plays flat (2D); 1 is fully placed in space (distance and side from the listener).</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    /// <summary>Within this distance a spatial source plays at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Beyond this distance a spatial source gets no quieter.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>Starts playing by itself when enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Playing and audible now: false when stopped, finished, paused, or held by the global pause.</summary>
    public bool IsPlaying
    {
        get
        {
            Sync();
            return _state == State.Playing && !HeldByListener;
        }
    }

    /// <summary>Play position in seconds.</summary>
    public float Time
    {
        get
        {
            Sync();
            return (float)_position;
        }
        set
        {
            Sync();
            double len = _clip?.Length ?? 0;
            _position = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, len);
            _generation++;
        }
    }

    /// <summary>World position the source is heard from.</summary>
    public Vector3 Position => Transform.Position;

    private bool HeldByListener => AudioSystem.Paused && !_ignoreListenerPause;

    private bool Running => _state == State.Playing && !HeldByListener;

    /// <summary>Plays the clip from the start (restarts when already playing). Without a clip, or on a disabled or inactive source, nothing plays.</summary>
    public void Play()
    {
        Sync();
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"AudioSource '{Name}': cannot play while disabled or inactive.");
            return;
        }

        if (_clip is null)
        {
            _state = State.Stopped;
            return;
        }

        if (_clip.LoadState != AudioDataLoadState.Loaded) _clip.LoadAudioData();
        _state = State.Playing;
        _position = 0;
        _generation++;
        Sync();
    }

    public void Stop()
    {
        Sync();
        _state = State.Stopped;
        _position = 0;
    }

    /// <summary>Pauses playback; <see cref="UnPause"/> resumes at the same position.</summary>
    public void Pause()
    {
        Sync();
        if (_state == State.Playing) _state = State.Paused;
    }

    public void UnPause()
    {
        Sync();
        if (_state == State.Paused) _state = State.Playing;
    }

    protected override void Awake() => AudioSystem.Register(this);

    protected override void OnEnable()
    {
        AudioSystem.Register(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        DropVoice();
        AudioSystem.Unregister(this);
    }

    /// <summary>Advances the play position to the audio clock; a clip that ran out stops or wraps.</summary>
    internal void Sync()
    {
        double now = AudioSystem.Now;
        double elapsed = Math.Max(0, now - _syncedAt);
        _syncedAt = now;
        if (_state != State.Playing) return;
        double len = _clip?.Length ?? 0;
        if (Running) _position += elapsed;
        if (_position < len) return;
        if (_loop && len > 0)
        {
            _position %= len;
        }
        else
        {
            _state = State.Stopped;
            _position = 0;
        }
    }

    /// <summary>Whether the source wants a voice on the device now.</summary>
    internal bool WantsVoice => _state != State.Stopped && _clip is { LoadState: AudioDataLoadState.Loaded } && !IsDestroyed;

    /// <summary>Hands this source's state to the device.</summary>
    internal void UpdateVoice(IAudioBackend backend)
    {
        Sync();
        var clip = _clip;
        bool wanted = WantsVoice;
        if (!wanted || !ReferenceEquals(clip, _voiceClip))
        {
            DropVoice();
            if (!wanted) return;
        }

        if (_voice is null)
        {
            _voice = backend.CreateVoice(clip!);
            if (_voice is null) return;
            _voiceClip = clip;
            _voiceGeneration = ~_generation;
        }

        if (_voiceGeneration != _generation)
        {
            _voice.Start(_position, _loop);
            _voiceGeneration = _generation;
            _voicePaused = false;
        }

        bool run = Running;
        if (run && _voicePaused) _voice.Resume();
        else if (!run && !_voicePaused) _voice.Pause();
        _voicePaused = !run;

        var (volume, pan) = Output();
        _voice.SetOutput(volume, pan);
        _voice.Update();
    }

    internal void DropVoice()
    {
        _voice?.Dispose();
        _voice = null;
        _voiceClip = null;
    }

    /// <summary>Volume and pan as heard: own volume, group, master and, for spatial sources, distance and side.</summary>
    private (float Volume, float Pan) Output()
    {
        if (Mute || OutputAudioMixerGroup is { Mute: true }) return (0f, 0f);
        float v = _volume * (OutputAudioMixerGroup?.Volume ?? 1f) * AudioSystem.Volume;
        float pan = 0f;
        if (_spatialBlend > 0f)
        {
            var offset = Position - AudioSystem.ListenerPosition;
            float d = offset.Length();
            float min = Math.Max(MinDistance, 0.0001f);
            float gain = min / Math.Clamp(d, min, Math.Max(MaxDistance, min));
            v *= 1f + (gain - 1f) * _spatialBlend;
            if (d > 0.0001f) pan = Math.Clamp(offset.X / d, -1f, 1f) * _spatialBlend;
        }

        return (v, pan);
    }
}
