namespace Engine.EventSystems;

/// <summary>Receives the event: a drag was released on the object.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
