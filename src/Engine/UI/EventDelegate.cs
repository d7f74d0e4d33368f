namespace Engine.UI;

/// <summary>A callback in a widget's list of handlers (what scripts add to a trigger's or button's list).</summary>
public sealed class EventDelegate
{
    public EventDelegate(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Callback = callback;
    }

    public Action Callback { get; }

    /// <summary>Removed from its list after it has run once.</summary>
    public bool oneShot;

    public bool IsValid => Callback is not null;

    public void Execute() => Callback();

    /// <summary>Adds the callback unless the list has it already; returns its entry.</summary>
    public static EventDelegate Add(List<EventDelegate> list, Action callback, bool oneShot = false)
    {
        ArgumentNullException.ThrowIfNull(list);
        var existing = list.FirstOrDefault(d => d.Callback == callback);
        if (existing is not null) return existing;
        var d = new EventDelegate(callback) { oneShot = oneShot };
        list.Add(d);
        return d;
    }

    /// <summary>Replaces the list's handlers with the callback.</summary>
    public static EventDelegate Set(List<EventDelegate> list, Action callback)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        return Add(list, callback);
    }

    public static bool Remove(List<EventDelegate> list, Action callback)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.RemoveAll(d => d.Callback == callback) > 0;
    }

    /// <summary>Runs every handler in order (one-shot ones are removed first, so a handler may change the list).</summary>
    public static void Execute(List<EventDelegate> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var run = list.ToArray();
        list.RemoveAll(d => d.oneShot);
        foreach (var d in run) d.Execute();
    }

    public static bool IsValidList(List<EventDelegate>? list) => list is { Count: > 0 };
}
