using Engine;
using Engine.UI;

namespace Tambric;

/// <summary>
/// Put on a 3D object that can be pointed at (it needs a collider and a <see cref="PhysicsRaycaster"/> on the
/// camera): forwards the object's pointer events to <see cref="Proxy"/>. Drops are not received.
/// </summary>
public sealed class PointerEventNotifier : Behaviour,
    IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Where the events go; none are sent while it is null. Not carried over to copies of the object.</summary>
    [NonSerialized]
    public IScriptBehaviourProxy? Proxy;

    public void OnPointerClick(PointerEventData eventData) => Proxy?.OnPointerClick(eventData);

    public void OnPointerDown(PointerEventData eventData) => Proxy?.OnPointerDown(eventData);

    public void OnPointerUp(PointerEventData eventData) => Proxy?.OnPointerUp(eventData);

    public void OnPointerEnter(PointerEventData eventData) => Proxy?.OnPointerEnter(eventData);

    public void OnPointerExit(PointerEventData eventData) => Proxy?.OnPointerExit(eventData);

    public void OnBeginDrag(PointerEventData eventData) => Proxy?.OnBeginDrag(eventData);

    public void OnDrag(PointerEventData eventData) => Proxy?.OnDrag(eventData);

    public void OnEndDrag(PointerEventData eventData) => Proxy?.OnEndDrag(eventData);
}
