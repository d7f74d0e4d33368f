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
        _time += Engine.Time.DeltaTime * Speed;
        float length = Clip.Length;
        if (length > 0 && _time >= length)
        {
            if (Clip.Loop) _time %= length;
            else
            {
                _time = length;
                _playing = false;
            }
        }

        Sample();
    }

    private void Sample()
    {
        if (Clip is not { } clip) return;
        var curves = clip.Curves;
        if (!ReferenceEquals(_resolvedFor, clip) || _targets.Length != curves.Count)
        {
            _targets = new Transform?[curves.Count];
            for (int i = 0; i < curves.Count; i++) _targets[i] = curves[i].Path.Length == 0 ? Transform : Transform.Find(curves[i].Path);
            _resolvedFor = clip;
        }

        for (int i = 0; i < curves.Count; i++)
        {
            if (_targets[i] is not { IsDestroyed: false } t) continue;
            var v = AnimationClip.Sample(curves[i].Keys, _time);
            switch (curves[i].Property)
            {
                case AnimatedProperty.LocalPosition: t.LocalPosition = v; break;
                case AnimatedProperty.LocalEulerAngles: t.LocalEulerAngles = v; break;
                default: t.LocalScale = v; break;
            }
        }
    }
}
