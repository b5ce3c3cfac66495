namespace Engine.EventSystems;

/// <summary>Receives the event: the pointer moved while dragging.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
