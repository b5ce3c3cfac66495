namespace Engine.EventSystems;

/// <summary>Receives the event: the scroll wheel turned over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
