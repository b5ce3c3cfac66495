namespace Engine.EventSystems;

/// <summary>Receives the event: the drag ended (the pointer was released).</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
