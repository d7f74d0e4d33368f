namespace Engine.UI;

/// <summary>Called when the pointer goes down on the object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
