namespace Engine.UI;

/// <summary>
/// Lets the event system send pointer events to 3D objects: casts the pointer's ray through the
/// <see cref="Camera"/> on the same object against the colliders. Hits come after the canvas UI's, and
/// nothing is hit where a widget UI collider is under the pointer.
/// </summary>
public class PhysicsRaycaster : BaseRaycaster
{
    private readonly List<RaycastHit> _hits = [];

    /// <summary>Layers whose colliders receive events (also limited by the camera's culling mask).</summary>
    public int EventMask = Physics.AllLayers;

    /// <summary>When set, a widget UI collider under the pointer hides the 3D objects behind it.</summary>
    public bool BlockedByWidgetUI = true;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        if (GetComponent<Camera>() is not { IsActiveAndEnabled: true } camera) return;
        if (BlockedByWidgetUI && UICamera.Raycast(eventData.Position) is not null) return;
        var ray = camera.ScreenPointToRay(eventData.Position);
        Physics.RaycastAll(ray, _hits, camera.FarClipPlane - camera.NearClipPlane, EventMask & camera.CullingMask);
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            resultAppendList.Add(new RaycastResult
            {
                SceneObject = hit.SceneObject,
                Module = this,
                Distance = hit.Distance,
                WorldPosition = hit.Point,
                WorldNormal = hit.Normal,
                ScreenPosition = eventData.Position,
                Index = resultAppendList.Count,
            });
        }
    }
}
