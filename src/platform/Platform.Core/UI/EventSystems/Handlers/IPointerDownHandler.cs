namespace Engine.EventSystems;

/// <summary>Receives the event: a pointer was pressed on the object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
