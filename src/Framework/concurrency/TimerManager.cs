using Engine;

namespace Orvex;

/// <summary>
/// Drives every <see cref="Timer"/> once per frame from a kept-alive scene object. Timers registered
/// during a frame start updating on the next one; done timers are dropped. A callback that raises is
/// logged and does not stop the other timers.
/// </summary>
public sealed class TimerManager : Behaviour
{
    private static TimerManager? s_current;
    private readonly List<Timer> _timers = [];
    private readonly List<Timer> _added = [];

    static TimerManager() => ProcessState.RegisterReset(() => s_current = null);

    /// <summary>The live manager, or null before the first timer.</summary>
    public static TimerManager? Current => EngineObject.IsAlive(s_current) ? s_current : null;

    /// <summary>Timers being driven, including those that start next frame.</summary>
    public int Count => _timers.Count + _added.Count;

    internal static TimerManager Ensure()
    {
        if (Current is { } m) return m;
        var holder = new SceneObject("TimerManager");
        SceneObject.DontDestroyOnLoad(holder);
        s_current = holder.AddComponent<TimerManager>();
        return s_current;
    }

    internal void Add(Timer timer) => _added.Add(timer);

    internal void CancelAll()
    {
        foreach (var t in _timers) t.Cancel();
        foreach (var t in _added) t.Cancel();
        _timers.Clear();
        _added.Clear();
    }

    protected override void Update()
    {
        if (_added.Count > 0)
        {
            _timers.AddRange(_added);
            _added.Clear();
        }

        for (int i = 0; i < _timers.Count; i++)
        {
            try
            {
                _timers[i].Update();
            }
            catch (Exception e)
            {
                Log.LogException(e);
            }
        }

        _timers.RemoveAll(t => t.isDone);
    }
}
