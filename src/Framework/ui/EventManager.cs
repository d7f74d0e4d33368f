using Engine;

namespace Orvex;

/// <summary>The process-wide named-event hub: handlers per event name, called in registration order.</summary>
public sealed class EventManager
{
    private static EventManager? s_instance;
    private readonly Dictionary<string, List<Action<string, object?[]>>> _events = new(StringComparer.Ordinal);

    static EventManager() => ProcessState.RegisterReset(static () => s_instance = null);

    private EventManager() { }

    public static EventManager GetInstance() => s_instance ??= new EventManager();

    /// <summary>Adds a handler to the event unless an equal handler is registered already.</summary>
    public void F_Register(string pEvent, Action<string, object?[]> pAction)
    {
        ArgumentNullException.ThrowIfNull(pEvent);
        ArgumentNullException.ThrowIfNull(pAction);
        if (!_events.TryGetValue(pEvent, out var list)) _events[pEvent] = list = [];
        if (!list.Contains(pAction)) list.Add(pAction);
    }

    /// <summary>Calls every handler of the event with the event name and the values; nothing without handlers.</summary>
    public void F_Notity(string pEvent, params object?[] pValue)
    {
        ArgumentNullException.ThrowIfNull(pEvent);
        if (!_events.TryGetValue(pEvent, out var list) || list.Count == 0) return;
        foreach (var handler in list.ToArray()) handler(pEvent, pValue ?? []);
    }

    /// <summary>Removes the last registered handler equal to <paramref name="pAction"/>.</summary>
    public void F_Remove(string pEvent, Action<string, object?[]> pAction)
    {
        ArgumentNullException.ThrowIfNull(pEvent);
        if (pAction is null || !_events.TryGetValue(pEvent, out var list)) return;
        int i = list.LastIndexOf(pAction);
        if (i >= 0) list.RemoveAt(i);
    }

    public void F_RemoveAllEvent(string pEvent)
    {
        ArgumentNullException.ThrowIfNull(pEvent);
        _events.Remove(pEvent);
    }

    public void F_Clear() => _events.Clear();
}
