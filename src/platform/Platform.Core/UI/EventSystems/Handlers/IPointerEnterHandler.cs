namespace Engine.EventSystems;

/// <summary>Receives the event: the pointer entered the object (or a child of it).</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
