namespace Engine.EventSystems;

/// <summary>Receives the event: a press on a drag receiver: a drag may follow.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
