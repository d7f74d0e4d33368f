namespace Engine.UI;

/// <summary>Called when a drag starts on the object.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
