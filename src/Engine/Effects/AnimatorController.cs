namespace Engine;

/// <summary>The states an <see cref="Animator"/> moves between, by name, and the one it starts in.</summary>
public sealed class AnimatorController : EngineObject
{
    private readonly List<AnimatorState> _states = [];
    private string? _defaultState;

    public AnimatorController(string? name = null) : base(name) { }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state an animator enters when it starts: as set, else the first state added.</summary>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set
        {
            if (value is not null && FindState(value) is null) throw new ArgumentException($"No state '{value}' in animator controller '{Name}'.", nameof(value));
            _defaultState = value;
        }
    }

    /// <summary>Adds a state playing <paramref name="clip"/>.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null) throw new ArgumentException($"Animator controller '{Name}' has a state '{name}' already.", nameof(name));
        var state = new AnimatorState(name, clip, speed);
        _states.Add(state);
        return state;
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
        {
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        }

        return null;
    }
}
