using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the pointer and keys into widget UI events in step 2 of the frame: hit test over every active
/// <see cref="UIRoot"/> (front-most collider wins), then hover, press, release, click, double-click, select,
/// drag (start, move, end, drop), scroll, submit and keys to the selected object.
/// </summary>
public sealed class UICamera : Behaviour
{
    /// <summary>Pixels the pointer must move while pressed before a drag starts (and the click is cancelled).</summary>
    public const float DragThreshold = 5f;

    /// <summary>Seconds between two clicks on one object that make a double-click.</summary>
    public const float DoubleClickTime = 0.25f;

    private static readonly List<UICamera> s_cameras = [];
    private static readonly Action s_dispatch = DispatchAll;
    private static State s = new();

    static UICamera() => ProcessState.RegisterReset(static () =>
    {
        s_cameras.Clear();
        s = new State();
    });

    /// <summary>The object under the pointer (while not pressing), or null.</summary>
    public static SceneObject? HoveredObject => s.Hovered;

    /// <summary>The object that received the last press and keeps keyboard focus.</summary>
    public static SceneObject? SelectedObject
    {
        get => s.Selected;
        set => Select(value);
    }

    /// <summary>The object being pressed, or null.</summary>
    public static SceneObject? PressedObject => s.Pressed;

    /// <summary>The object being dragged, or null.</summary>
    public static SceneObject? DraggedObject => s.Dragging ? s.Pressed : null;

    /// <summary>Pointer position of the current event, in screen pixels.</summary>
    public static Vector2 LastEventPosition => s.Position;

    /// <summary>Whether the pointer is over a widget UI collider.</summary>
    public static bool IsOverUI => s.Hit is not null;

    /// <summary>The event currently being sent (null outside dispatch).</summary>
    public static string? CurrentEvent { get; private set; }

    /// <summary>Whether events are sent; a disabled camera sends none.</summary>
    public bool UseMouse = true;

    public bool UseKeyboard = true;

    protected override void OnEnable()
    {
        if (!s_cameras.Contains(this)) s_cameras.Add(this);
        Input.AddPointerDispatch(s_dispatch);
    }

    protected override void OnDisable()
    {
        s_cameras.Remove(this);
        if (s_cameras.Count == 0) Input.RemovePointerDispatch(s_dispatch);
    }

    /// <summary>The front-most object with a collider at a screen point, over every root.</summary>
    public static SceneObject? Raycast(Vector2 screenPoint)
    {
        SceneObject? best = null;
        // Roots drawn later are in front.
        int bestRoot = int.MinValue;
        var roots = UIRoot.List;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.IsActiveAndEnabled) continue;
            var hit = root.Raycast(screenPoint, out _);
            if (hit is not null && root.DrawOrder >= bestRoot)
            {
                best = hit;
                bestRoot = root.DrawOrder;
            }
        }

        return best;
    }

    /// <summary>Sends an event to every enabled receiver on an object.</summary>
    public static void Notify(SceneObject? target, string eventName, Action<IUIEventReceiver> send)
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        var prev = CurrentEvent;
        CurrentEvent = eventName;
        try
        {
            var comps = target.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IUIEventReceiver r and Behaviour { IsActiveAndEnabled: true })
                {
                    try { send(r); } catch (Exception e) { Debug.LogException(e); }
                }
            }
        }
        finally
        {
            CurrentEvent = prev;
        }
    }

    private static void Select(SceneObject? obj)
    {
        if (s.Selected == obj) return;
        var old = s.Selected;
        s.Selected = obj;
        Notify(old, "OnSelect", static r => r.OnSelect(false));
        Notify(obj, "OnSelect", static r => r.OnSelect(true));
    }

    private static void DispatchAll()
    {
        if (s_cameras.Count == 0) return;
        var cam = s_cameras[0];
        if (cam.UseMouse) ProcessPointer();
        if (cam.UseKeyboard) ProcessKeys();
    }

    private static void ProcessPointer()
    {
        var pos = Input.MousePosition;
        var delta = pos - s.Position;
        s.Position = pos;
        s.Hit = Raycast(pos);
        var hit = s.Hit;

        if (Input.GetMouseButtonDown(0))
        {
            if (s.Hovered != hit) SetHover(hit);
            s.Pressed = hit;
            s.PressPosition = pos;
            s.Dragging = false;
            Notify(hit, "OnPress", static r => r.OnPress(true));
            Select(hit);
        }
        else if (Input.GetMouseButton(0) && s.Pressed is { } pressed)
        {
            if (!s.Dragging && Vector2.Distance(pos, s.PressPosition) > DragThreshold)
            {
                s.Dragging = true;
                SendDrag(pressed, "OnDragStart", static r => r.OnDragStart());
            }

            if (s.Dragging && delta != Vector2.Zero) SendDragDelta(pressed, delta);
        }

        if (Input.GetMouseButtonUp(0))
        {
            var was = s.Pressed;
            s.Pressed = null;
            if (was is not null)
            {
                Notify(was, "OnPress", static r => r.OnPress(false));
                if (s.Dragging)
                {
                    SendDrag(was, "OnDragEnd", static r => r.OnDragEnd());
                    if (hit is not null && hit != was) SendDrop(hit, was);
                }
                else if (hit == was)
                {
                    Notify(was, "OnClick", static r => r.OnClick());
                    float now = Time.UnscaledTime;
                    if (s.LastClicked == was && now - s.LastClickTime < DoubleClickTime)
                    {
                        Notify(was, "OnDoubleClick", static r => r.OnDoubleClick());
                        s.LastClicked = null;
                    }
                    else
                    {
                        s.LastClicked = was;
                        s.LastClickTime = now;
                    }
                }
            }

            s.Dragging = false;
        }

        if (!Input.GetMouseButton(0) && s.Hovered != hit) SetHover(hit);

        float wheel = Input.MouseScrollDelta;
        if (wheel != 0 && hit is not null) SendScroll(hit, wheel);
    }

    private static void ProcessKeys()
    {
        if (s.Selected is not { } sel) return;
        if (Input.GetKeyDown(KeyCode.Return))
        {
            Notify(sel, "OnSubmit", static r => r.OnSubmit());
        }

        foreach (var key in NavigationKeys)
        {
            if (Input.GetKeyDown(key)) SendKey(sel, key);
        }
    }

    private static readonly KeyCode[] NavigationKeys =
        [KeyCode.Return, KeyCode.Escape, KeyCode.Tab, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow];

    // Events with a value get their own method, so that the frame without events allocates no closure.
    private static void SendDragDelta(SceneObject target, Vector2 delta) => SendDrag(target, "OnDrag", r => r.OnDrag(delta));

    private static void SendDrop(SceneObject target, SceneObject dragged) => Notify(target, "OnDrop", r => r.OnDrop(dragged));

    private static void SendScroll(SceneObject target, float wheel) => SendDrag(target, "OnScroll", r => r.OnScroll(wheel));

    private static void SendKey(SceneObject target, KeyCode key) => Notify(target, "OnKey", r => r.OnKey(key));

    private static void SetHover(SceneObject? obj)
    {
        var old = s.Hovered;
        s.Hovered = obj;
        Notify(old, "OnHover", static r => r.OnHover(false));
        Notify(obj, "OnHover", static r => r.OnHover(true));
    }

    /// <summary>Drag and scroll go to the object and, unless it handles dragging itself, to the scroll view above it.</summary>
    private static void SendDrag(SceneObject target, string name, Action<IUIEventReceiver> send)
    {
        Notify(target, name, send);
        if (target.GetComponent<UIScrollView>() is not null || target.GetComponent<UISlider>() is not null
            || target.GetComponent<UIDragScrollView>() is not null) return;
        for (var t = target.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UIScrollView>() is { IsActiveAndEnabled: true } sv)
            {
                Notify(sv.SceneObject, name, send);
                return;
            }
        }
    }

    private sealed class State
    {
        public SceneObject? Hovered;
        public SceneObject? Selected;
        public SceneObject? Pressed;
        public SceneObject? Hit;
        public SceneObject? LastClicked;
        public float LastClickTime;
        public Vector2 Position;
        public Vector2 PressPosition;
        public bool Dragging;
    }
}
