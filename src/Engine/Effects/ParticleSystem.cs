namespace Engine;

/// <summary>A particle system's timing: how long it emits, how long its particles live and when it starts.</summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Seconds one cycle of emission lasts.</summary>
    public float Duration = 5f;

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime = 5f;

    /// <summary>Seconds before emission starts.</summary>
    public float StartDelay;

    public bool Loop;

    public bool PlayOnAwake = true;

    [NonSerialized]
    private bool _playing;

    [NonSerialized]
    private float _time;

    /// <summary>Seconds since the system started playing (delay included).</summary>
    public float PlayTime => _time;

    /// <summary>Playing: emitting or with live particles.</summary>
    public bool IsPlaying => _playing;

    public void Play()
    {
        _time = 0;
        _playing = true;
    }

    public void Stop() => _playing = false;

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        if (!_playing) return;
        _time += Time.DeltaTime;
        if (!Loop && _time >= StartDelay + Duration + StartLifetime) _playing = false;
    }
}
