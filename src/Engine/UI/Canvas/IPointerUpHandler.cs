namespace Engine.UI;

/// <summary>Called when the pointer is released after going down on the object.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
