namespace Engine.UI;

/// <summary>Called when the pointer enters the object.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
