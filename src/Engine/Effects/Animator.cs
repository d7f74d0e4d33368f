namespace Engine;

/// <summary>
/// A state-machine animator: plays the clip of its current state (layer 0) on the transforms below its object. It
/// enters its controller's default state when enabled (or at its first update when the controller comes later); <see cref="Play"/> switches state at once and
/// <see cref="CrossFadeInFixedTime"/> / <see cref="CrossFade"/> blend from the pose of the state it leaves (which
/// keeps playing through the blend) to the new one. Time runs at <see cref="Speed"/> times the state's speed.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The current state's clip per layer (layer 0 first); null for an empty state.</summary>
    public AnimationClip?[] CurrentStates = [];

    public float Speed = 1f;

    /// <summary>The states and the default one; without a controller the animator plays layer 0's clip of <see cref="CurrentStates"/>.</summary>
    [NonSerialized]
    public AnimatorController? Controller;

    [NonSerialized]
    private AnimatorState? _state, _previous;

    [NonSerialized]
    private float _time, _previousTime, _fade, _fadeDuration;

    [NonSerialized]
    private Dictionary<AnimationClip, Transform?[]>? _bindings;

    /// <summary>Seconds the current state of a layer lasts; 0 for a missing layer or an empty state.</summary>
    public float GetCurrentStateLength(int layer) =>
        layer >= 0 && layer < CurrentStates.Length && CurrentStates[layer] is { } clip ? clip.Length : 0f;

    /// <summary>The name of the current state, or null before one is entered.</summary>
    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _time;

    /// <summary>Whether a cross-fade is under way.</summary>
    public bool IsInTransition => _previous is not null;

    /// <summary>Whether the state exists in the controller.</summary>
    public bool HasState(string stateName) => Controller?.FindState(stateName) is not null;

    /// <summary>Enters a state at once, <paramref name="normalizedTime"/> into its clip (0 its start, 1 its end). An unknown state is logged and changes nothing.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (Find(stateName, nameof(Play)) is not { } state) return;
        _previous = null;
        Enter(state, normalizedTime);
        Sample();
    }

    /// <summary>Blends into a state over <paramref name="normalizedDuration"/> of the new state's clip length.</summary>
    public void CrossFade(string stateName, float normalizedDuration)
    {
        if (Find(stateName, nameof(CrossFade)) is not { } state) return;
        StartFade(state, normalizedDuration * (state.Clip?.Length ?? 0));
    }

    /// <summary>Blends into a state over <paramref name="seconds"/>; 0 or less switches at once.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds)
    {
        if (Find(stateName, nameof(CrossFadeInFixedTime)) is not { } state) return;
        StartFade(state, seconds);
    }

    protected override void OnEnable() => EnterDefault();

    // The default state, on enabling or at the first update after a controller is given.
    private bool EnterDefault()
    {
        if (_state is not null || Controller?.DefaultState is not { } name || Controller.FindState(name) is not { } state) return false;
        Enter(state, 0);
        Sample();
        return true;
    }

    protected override void Update()
    {
        if (EnterDefault()) return;
        float dt = Time.DeltaTime * Speed;
        if (_previous is { Clip: { } pc } previous) ClipPlayback.Advance(pc, ref _previousTime, dt * previous.Speed);
        var clip = CurrentClip;
        if (clip is not null) ClipPlayback.Advance(clip, ref _time, dt * (_state?.Speed ?? 1f));
        if (_previous is not null)
        {
            _fade += Time.DeltaTime;
            if (_fade >= _fadeDuration) _previous = null;
        }

        Sample();
    }

    private AnimationClip? CurrentClip => _state is not null ? _state.Clip : CurrentStates.Length > 0 ? CurrentStates[0] : null;

    private AnimatorState? Find(string stateName, string call)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (Controller?.FindState(stateName) is { } state) return state;
        Debug.LogWarning($"Animator.{call}: '{SceneObject.Name}' has no state '{stateName}'.");
        return null;
    }

    private void StartFade(AnimatorState state, float seconds)
    {
        if (seconds <= 0 || _state is null || ReferenceEquals(state, _state))
        {
            if (!ReferenceEquals(state, _state)) Play(state.Name);
            return;
        }

        _previous = _state;
        _previousTime = _time;
        _fade = 0;
        _fadeDuration = seconds;
        Enter(state, 0);
        Sample();
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _state = state;
        float length = state.Clip?.Length ?? 0;
        _time = length > 0 ? Math.Clamp(normalizedTime, 0, 1) * length : 0;
        if (CurrentStates.Length == 0) CurrentStates = new AnimationClip?[1];
        CurrentStates[0] = state.Clip;
    }

    private void Sample()
    {
        var clip = CurrentClip;
        if (_previous is { Clip: { } from })
        {
            // The state left behind keeps its pose; the new one takes over as the fade goes on.
            ClipPlayback.Apply(from, Targets(from), _previousTime);
            if (clip is not null) ClipPlayback.Apply(clip, Targets(clip), _time, Math.Clamp(_fade / _fadeDuration, 0, 1));
            return;
        }

        if (clip is not null) ClipPlayback.Apply(clip, Targets(clip), _time);
    }

    private Transform?[] Targets(AnimationClip clip)
    {
        _bindings ??= new Dictionary<AnimationClip, Transform?[]>(ReferenceEqualityComparer.Instance);
        if (!_bindings.TryGetValue(clip, out var targets) || targets.Length != clip.Curves.Count)
        {
            targets = ClipPlayback.Resolve(Transform, clip);
            _bindings[clip] = targets;
        }

        return targets;
    }
}
