/*
 * Repeats the hierarchy walk that Canvas uses for drawing, placing each rectangle in its parent's
 * and numbering objects in draw order, then reports the graphics containing the pointer from the
 * highest number down. EventSystem merges these results with those of other raycasters, using the
 * order number as depth. Without a canvas on the same object it adds nothing.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Hits the graphics of its canvas that catch the pointer; the graphic drawn last (in front) first.</summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    private readonly List<(Graphic Graphic, int Order)> _hits = [];

    public override int SortOrderPriority => GetComponent<Canvas>()?.SortingOrder ?? 0;

    public override int RenderOrderPriority => GetComponent<Canvas>()?.SortingOrder ?? 0;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        if (GetComponent<Canvas>() is not { } canvas) return;
        _hits.Clear();
        int order = 0;
        var point = canvas.ScreenToCanvas(eventData.Position);
        Walk(Transform, Canvas.ScreenRect(canvas), point, ref order);
        _hits.Sort(static (a, b) => b.Order.CompareTo(a.Order));
        foreach (var (g, o) in _hits)
        {
            resultAppendList.Add(new RaycastResult
            {
                SceneObject = g.SceneObject,
                Module = this,
                Depth = o,
                SortingOrder = canvas.SortingOrder,
                ScreenPosition = eventData.Position,
                WorldPosition = new Vector3(point, 0),
                WorldNormal = -Vector3.UnitZ,
                Index = resultAppendList.Count,
            });
        }
    }

    private void Walk(Transform t, CanvasRect parentRect, Vector2 point, ref int order)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        // Must stay in step with the placement in Canvas.Emit, or hits would drift from what is
        // drawn. An object carrying a canvas keeps the incoming rectangle.
        var rect = so.GetComponent<RectTransform>() is { } rt && so.GetComponent<Canvas>() is null ? rt.Place(parentRect) : parentRect;
        if (so.GetComponent<Graphic>() is { IsActiveAndEnabled: true, RaycastTarget: true } g && rect.Contains(point)) _hits.Add((g, order));
        // Counts every active object, hit or not: a parent gets 0, its first child 1 and that
        // child's own child 2, so whatever is drawn later ranks in front.
        order++;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), rect, point, ref order);
    }
}
