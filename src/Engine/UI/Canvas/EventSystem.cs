/*
 * Turns the mouse state of each dispatch into calls on handler interfaces, keeping one
 * PointerEventData between dispatches so that hover, press and drag state carry over. Enabled
 * instances queue in a static list, and the dispatch registered with Input processes the first of
 * them. Process raycasts, then settles hover, then press or drag, then release, then scroll, and
 * later stages read what earlier ones stored. Handlers are reached through ExecuteEvents, which
 * logs an exception from a handler and goes on to the next one.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sends the canvas UI's pointer events in step 2 of the frame: asks every active raycaster what is under the
/// pointer, then enter / exit, down / up / click (with click count), begin-drag / drag / end-drag / drop and scroll
/// to the handlers found on the hit object or above it.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public const float DragThreshold = 10f;

    /// <summary>Seconds within which another click on the same object counts up <see cref="PointerEventData.ClickCount"/>.</summary>
    public const float MultiClickTime = 0.3f;

    private static readonly List<EventSystem> s_systems = [];
    /// <summary>
    /// Held in one field so that adding and removing pass the same delegate instance.
    /// </summary>
    private static readonly Action s_dispatch = DispatchCurrent;
    private readonly List<RaycastResult> _results = [];
    private PointerEventData? _pointer;

    static EventSystem() => ProcessState.RegisterReset(s_systems.Clear);

    /// <summary>The event system in charge (the first enabled one).</summary>
    public static EventSystem? Current => s_systems.Count > 0 ? s_systems[0] : null;

    /// <summary>The object that received the last press.</summary>
    public SceneObject? CurrentSelectedObject { get; private set; }

    /// <summary>The pointer state of the last dispatch.</summary>
    public PointerEventData Pointer => _pointer ??= new PointerEventData(this);

    /// <summary>Whether the pointer is over an object that a raycaster hits.</summary>
    public bool IsPointerOverObject() => Pointer.PointerCurrentRaycast.IsValid;

    /// <summary>Every hit at the pointer's position, front-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        raycastResults.Clear();
        var modules = BaseRaycaster.All;
        for (int i = 0; i < modules.Count; i++)
        {
            if (modules[i].IsActiveAndEnabled) modules[i].Raycast(eventData, raycastResults);
        }

        // Compares priority, sorting order and depth with higher values first, then distance with
        // nearer first. List.Sort is not stable, so the index of insertion settles the remaining
        // ties and keeps the result repeatable. A hit without a module counts as priority 0, which
        // ranks it above a raycaster that keeps the base class's int.MinValue.
        raycastResults.Sort(static (a, b) =>
        {
            int pa = a.Module?.SortOrderPriority ?? 0, pb = b.Module?.SortOrderPriority ?? 0;
            if (pa != pb) return pb.CompareTo(pa);
            if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
            if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
            if (a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
            return a.Index.CompareTo(b.Index);
        });
    }

    public void SetSelectedObject(SceneObject? obj) => CurrentSelectedObject = obj;

    protected override void OnEnable()
    {
        if (!s_systems.Contains(this)) s_systems.Add(this);
        Input.AddPointerDispatch(s_dispatch);
    }

    protected override void OnDisable()
    {
        s_systems.Remove(this);
        // The dispatch is shared by all instances, so it stays registered until the last enabled
        // one leaves; before that, the next in the list takes over.
        if (s_systems.Count == 0) Input.RemovePointerDispatch(s_dispatch);
    }

    private static void DispatchCurrent() => Current?.Process();

    private void Process()
    {
        var p = Pointer;
        p.Reset();
        var pos = Input.MousePosition;
        // Must be computed before Position is overwritten, since Position still holds the previous
        // dispatch's point.
        p.Delta = pos - p.Position;
        p.Position = pos;
        p.ScrollDelta = new Vector2(0, Input.MouseScrollDelta);
        RaycastAll(p, _results);
        p.PointerCurrentRaycast = _results.Count > 0 ? _results[0] : default;
        var current = p.PointerCurrentRaycast.SceneObject;

        // Hover is frozen while the button is held: dragging from A over B sends no exit or enter
        // until release. The frame of the press itself is exempt, so the object being pressed has
        // been entered before it gets its down event.
        if (p.PointerEnter != current && !Input.GetMouseButton(0) || Input.GetMouseButtonDown(0) && p.PointerEnter != current)
        {
            ExecuteEvents.ExecuteHierarchy<IPointerExitHandler>(p.PointerEnter, p, static (h, d) => h.OnPointerExit(d));
            p.PointerEnter = current;
            ExecuteEvents.ExecuteHierarchy<IPointerEnterHandler>(current, p, static (h, d) => h.OnPointerEnter(d));
        }

        if (Input.GetMouseButtonDown(0))
        {
            p.Button = PointerEventData.InputButton.Left;
            p.PressPosition = pos;
            p.PointerPressRaycast = p.PointerCurrentRaycast;
            p.EligibleForClick = true;
            p.Dragging = false;
            p.RawPointerPress = current;
            // When nothing up the hierarchy handles the down event, the nearest click handler
            // becomes the pressed object, so an object that handles clicks alone can still match
            // at release.
            var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(current, p, static (h, d) => h.OnPointerDown(d))
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            // Unscaled time keeps multi-clicks independent of the time scale. The gap is measured
            // from press to press: presses on one object at 1.0, 1.2 and 1.6 seconds give counts
            // 1, 2 and 1, because the last gap of 0.4 is not below 0.3.
            float now = Time.UnscaledTime;
            if (press is not null && press == p.PointerPress && now - p.ClickTime < MultiClickTime) p.ClickCount++;
            else p.ClickCount = 1;
            p.ClickTime = now;
            p.PointerPress = press;
            p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            CurrentSelectedObject = press;
        }
        else if (Input.GetMouseButton(0) && p.PointerDrag is { } drag)
        {
            // The distance is taken from the press point, not summed along the path, and must
            // exceed the threshold: exactly 10 pixels away starts nothing. Once a drag starts the
            // click is forfeited, even if the pointer returns. The same frame can go on to send
            // the first drag event.
            if (!p.Dragging && Vector2.Distance(pos, p.PressPosition) > DragThreshold)
            {
                p.Dragging = true;
                p.EligibleForClick = false;
                ExecuteEvents.Execute<IBeginDragHandler>(drag, p, static (h, d) => h.OnBeginDrag(d));
            }

            if (p.Dragging && p.Delta != Vector2.Zero) ExecuteEvents.Execute<IDragHandler>(drag, p, static (h, d) => h.OnDrag(d));
        }

        if (Input.GetMouseButtonUp(0))
        {
            ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, p, static (h, d) => h.OnPointerUp(d));
            // A click needs the click handler found under the pointer at release to be the very
            // object stored at press. If a child took the down event and its parent handles the
            // click, the two differ and no click is sent.
            var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            if (p.PointerPress is not null && p.PointerPress == click && p.EligibleForClick)
            {
                ExecuteEvents.Execute<IPointerClickHandler>(click, p, static (h, d) => h.OnPointerClick(d));
            }

            // The drop goes to whatever lies under the pointer, before the dragged object hears
            // that its drag ended. Both run before the drag state below is cleared, so handlers
            // can still read PointerDrag.
            if (p.Dragging && p.PointerDrag is { } dragged)
            {
                ExecuteEvents.ExecuteHierarchy<IDropHandler>(current, p, static (h, d) => h.OnDrop(d));
                ExecuteEvents.Execute<IEndDragHandler>(dragged, p, static (h, d) => h.OnEndDrag(d));
            }

            p.Dragging = false;
            p.PointerDrag = null;
            p.EligibleForClick = false;
            p.RawPointerPress = null;
            // Catches up on the hover change held back while the button was down.
            if (p.PointerEnter != current)
            {
                ExecuteEvents.ExecuteHierarchy<IPointerExitHandler>(p.PointerEnter, p, static (h, d) => h.OnPointerExit(d));
                p.PointerEnter = current;
                ExecuteEvents.ExecuteHierarchy<IPointerEnterHandler>(current, p, static (h, d) => h.OnPointerEnter(d));
            }
        }

        if (p.ScrollDelta != Vector2.Zero) ExecuteEvents.ExecuteHierarchy<IScrollHandler>(current, p, static (h, d) => h.OnScroll(d));
    }
}
