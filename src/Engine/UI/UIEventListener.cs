/*
 * Lets outside code react to an object's widget events by assigning delegates instead of writing a
 * component. A caller fetches the listener with Get and sets the handler fields; each
 * IUIEventReceiver method then forwards to its matching field, with the listener's own SceneObject
 * as the first argument. A field left null makes its event do nothing. The fields are
 * NonSerialized, so handlers are runtime state that the owner assigns in code.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Delegates for the widget UI events of one object; <see cref="Get"/> adds the listener when missing. Copies of the object start without handlers.</summary>
public sealed class UIEventListener : Behaviour, IUIEventReceiver
{
    public delegate void VoidDelegate(SceneObject go);

    public delegate void BoolDelegate(SceneObject go, bool state);

    public delegate void FloatDelegate(SceneObject go, float delta);

    public delegate void VectorDelegate(SceneObject go, Vector2 delta);

    public delegate void ObjectDelegate(SceneObject go, SceneObject obj);

    public delegate void KeyCodeDelegate(SceneObject go, KeyCode key);

    /// <summary>Any value the owner wants to keep with the listener.</summary>
    [NonSerialized]
    public object? Parameter;

    /// <summary>
    /// The handlers are plain delegate fields, not C# events: assigning with = replaces what is
    /// there, so code that shares a listener has to use += and -=.
    /// </summary>
    [NonSerialized]
    public VoidDelegate? OnSubmitEvent;
    [NonSerialized]
    public VoidDelegate? OnClickEvent;
    [NonSerialized]
    public VoidDelegate? OnDoubleClickEvent;
    [NonSerialized]
    public BoolDelegate? OnHoverEvent;
    [NonSerialized]
    public BoolDelegate? OnPressEvent;
    [NonSerialized]
    public BoolDelegate? OnSelectEvent;
    [NonSerialized]
    public FloatDelegate? OnScrollEvent;
    [NonSerialized]
    public VoidDelegate? OnDragStartEvent;
    [NonSerialized]
    public VectorDelegate? OnDragEvent;
    [NonSerialized]
    public VoidDelegate? OnDragEndEvent;
    [NonSerialized]
    public ObjectDelegate? OnDropEvent;
    [NonSerialized]
    public KeyCodeDelegate? OnKeyEvent;

    public static UIEventListener Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetOrAddComponent<UIEventListener>();
    }

    /// <summary>Removes every handler.</summary>
    public void Clear()
    {
        // A chained assignment only works between fields of one delegate type, hence the grouping.
        // A new handler field must be added here too; Parameter is left as it is.
        OnSubmitEvent = OnClickEvent = OnDoubleClickEvent = OnDragStartEvent = OnDragEndEvent = null;
        OnHoverEvent = OnPressEvent = OnSelectEvent = null;
        OnScrollEvent = null;
        OnDragEvent = null;
        OnDropEvent = null;
        OnKeyEvent = null;
    }

    /// <summary>
    /// Explicit implementations keep these calls off the public surface: they are reached through
    /// IUIEventReceiver only. An exception from a handler goes on to the caller.
    /// </summary>
    void IUIEventReceiver.OnSubmit() => OnSubmitEvent?.Invoke(SceneObject);

    void IUIEventReceiver.OnClick() => OnClickEvent?.Invoke(SceneObject);

    void IUIEventReceiver.OnDoubleClick() => OnDoubleClickEvent?.Invoke(SceneObject);

    void IUIEventReceiver.OnHover(bool isOver) => OnHoverEvent?.Invoke(SceneObject, isOver);

    void IUIEventReceiver.OnPress(bool isPressed) => OnPressEvent?.Invoke(SceneObject, isPressed);

    void IUIEventReceiver.OnSelect(bool selected) => OnSelectEvent?.Invoke(SceneObject, selected);

    void IUIEventReceiver.OnScroll(float delta) => OnScrollEvent?.Invoke(SceneObject, delta);

    void IUIEventReceiver.OnDragStart() => OnDragStartEvent?.Invoke(SceneObject);

    void IUIEventReceiver.OnDrag(Vector2 delta) => OnDragEvent?.Invoke(SceneObject, delta);

    void IUIEventReceiver.OnDragEnd() => OnDragEndEvent?.Invoke(SceneObject);

    void IUIEventReceiver.OnDrop(SceneObject dragged) => OnDropEvent?.Invoke(SceneObject, dragged);

    void IUIEventReceiver.OnKey(KeyCode key) => OnKeyEvent?.Invoke(SceneObject, key);
}
