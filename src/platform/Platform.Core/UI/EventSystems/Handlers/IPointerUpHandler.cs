namespace Engine.EventSystems;

/// <summary>Receives the event: the pointer pressed on the object was released (wherever it is now).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
