namespace Engine;

/// <summary>Plays one clip on its object (the simple animation component): its curves move the transforms they name, every frame.</summary>
public sealed class Animation : Behaviour
{
    public AnimationClip? Clip;

    public bool PlayAutomatically = true;

    /// <summary>Playback speed (1 is the clip's own).</summary>
    public float Speed = 1f;

    [NonSerialized]
    private float _time;

    [NonSerialized]
    private bool _playing;

    [NonSerialized]
    private Transform?[] _targets = [];

    [NonSerialized]
    private AnimationClip? _resolvedFor;

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _time;

    public void Play()
    {
        _time = 0;
        _playing = Clip is not null;
        Sample();
    }

    public void Stop() => _playing = false;

    protected override void OnEnable()
    {
        if (PlayAutomatically && Clip is not null) Play();
    }

    protected override void Update()
    {
        if (!_playing || Clip is null) return;
        _playing = ClipPlayback.Advance(Clip, ref _time, Engine.Time.DeltaTime * Speed);
        Sample();
    }

    private void Sample()
    {
        if (Clip is not { } clip) return;
        if (!ReferenceEquals(_resolvedFor, clip) || _targets.Length != clip.Curves.Count)
        {
            _targets = ClipPlayback.Resolve(Transform, clip);
            _resolvedFor = clip;
        }

        ClipPlayback.Apply(clip, _targets, _time);
    }
}
