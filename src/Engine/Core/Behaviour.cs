using System.Collections;

namespace Engine;

/// <summary>A component with an enabled flag, a life cycle and step routines.</summary>
/// <remarks>
/// Life cycle: <see cref="Awake"/> when created (at once when the object is active, else at its first
/// activation), <see cref="OnEnable"/>, <see cref="Start"/> once before the first update, then
/// <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/> every frame while enabled,
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/>. The frame order lives in <see cref="EngineWorld"/>.
/// </remarks>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal Dictionary<string, Action<string>>? Messages;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !IsDestroyed) EngineWorld.Current.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Runs once before the first update; a non-null result is run as a step routine.</summary>
    protected internal virtual IEnumerator? Start() => null;

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Registers a handler for <see cref="SceneObject.SendMessage"/> under a method name.</summary>
    protected void RegisterMessage(string methodName, Action<string> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        ArgumentNullException.ThrowIfNull(handler);
        (Messages ??= new Dictionary<string, Action<string>>(StringComparer.Ordinal))[methodName] = handler;
    }
}
