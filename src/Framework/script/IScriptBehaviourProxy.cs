using Engine.UI;

namespace Tambric;

/// <summary>Receives the pointer events of a 3D object on behalf of a script behaviour.</summary>
public interface IScriptBehaviourProxy
{
    void OnPointerClick(PointerEventData eventData);

    void OnPointerDown(PointerEventData eventData);

    void OnPointerUp(PointerEventData eventData);

    void OnPointerEnter(PointerEventData eventData);

    void OnPointerExit(PointerEventData eventData);

    void OnBeginDrag(PointerEventData eventData);

    void OnDrag(PointerEventData eventData);

    void OnDrop(PointerEventData eventData);

    void OnEndDrag(PointerEventData eventData);
}
