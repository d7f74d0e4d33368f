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

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    /// <summary>Runs once before the first update; a non-null result is run as a step routine.</summary>
    protected virtual IEnumerator? Start() => null;

    protected virtual void FixedUpdate() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal IEnumerator? CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Registers a handler for <see cref="SceneObject.SendMessage"/> under a method name.</summary>
    protected void RegisterMessage(string methodName, Action<string> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        ArgumentNullException.ThrowIfNull(handler);
        (Messages ??= new Dictionary<string, Action<string>>(StringComparer.Ordinal))[methodName] = handler;
    }
}
