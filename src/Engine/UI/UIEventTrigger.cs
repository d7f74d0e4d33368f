/*
 * Maps widget events to lists of EventDelegate that other code fills, with separate lists for the
 * two states of hover, press and select. Each interface method picks a list and hands it to Run,
 * which publishes this trigger in the static Current while the list executes. Since Current is
 * shared by all triggers, it also serves as the lock against nested runs.
 */
namespace Engine.UI;

/// <summary>Runs lists of <see cref="EventDelegate"/> for the widget events of its object.</summary>
public sealed class UIEventTrigger : Behaviour, IUIEventReceiver
{
    /// <summary>The trigger whose handlers are running, or null.</summary>
    public static UIEventTrigger? Current { get; private set; }

    public readonly List<EventDelegate> onHoverOver = [];
    public readonly List<EventDelegate> onHoverOut = [];
    public readonly List<EventDelegate> onPress = [];
    public readonly List<EventDelegate> onRelease = [];
    public readonly List<EventDelegate> onSelect = [];
    public readonly List<EventDelegate> onDeselect = [];
    public readonly List<EventDelegate> onClick = [];
    public readonly List<EventDelegate> onDoubleClick = [];
    public readonly List<EventDelegate> onDragStart = [];
    public readonly List<EventDelegate> onDragEnd = [];
    public readonly List<EventDelegate> onDrag = [];

    public static UIEventTrigger Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetOrAddComponent<UIEventTrigger>();
    }

    private void Run(List<EventDelegate> list)
    {
        // An event raised from inside a running handler is dropped, not queued, even when it
        // belongs to another trigger: if a click handler on A causes a select event on B, B's
        // onSelect list does not run.
        if (Current is not null) return;
        Current = this;
        try
        {
            EventDelegate.Execute(list);
        }
        finally
        {
            // Must be reset even when a handler throws, or the check above would silence every
            // trigger from then on.
            Current = null;
        }
    }

    void IUIEventReceiver.OnHover(bool isOver) => Run(isOver ? onHoverOver : onHoverOut);

    void IUIEventReceiver.OnPress(bool isPressed) => Run(isPressed ? onPress : onRelease);

    void IUIEventReceiver.OnSelect(bool selected) => Run(selected ? onSelect : onDeselect);

    void IUIEventReceiver.OnClick() => Run(onClick);

    void IUIEventReceiver.OnDoubleClick() => Run(onDoubleClick);

    void IUIEventReceiver.OnDragStart() => Run(onDragStart);

    /// <summary>
    /// The delta is not handed on; the handlers learn only that a drag step happened.
    /// </summary>
    void IUIEventReceiver.OnDrag(System.Numerics.Vector2 delta) => Run(onDrag);

    void IUIEventReceiver.OnDragEnd() => Run(onDragEnd);
}
