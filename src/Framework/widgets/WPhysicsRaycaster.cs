using Engine.UI;

/// <summary>
/// A physics raycaster whose hits sort like UI hits: distances become whole ten-thousandths (so nearly equal hits
/// tie), and depth, sorting layer and sorting order are cleared.
/// </summary>
public sealed class WPhysicsRaycaster : PhysicsRaycaster
{
    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(resultAppendList);
        int first = resultAppendList.Count;
        base.Raycast(eventData, resultAppendList);
        for (int i = first; i < resultAppendList.Count; i++)
        {
            var r = resultAppendList[i];
            r.Distance = MathF.Truncate(r.Distance * 10000);
            r.Depth = 0;
            r.SortingLayer = 0;
            r.SortingOrder = 0;
            resultAppendList[i] = r;
        }
    }
}
