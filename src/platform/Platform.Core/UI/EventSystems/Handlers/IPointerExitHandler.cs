namespace Engine.EventSystems;

/// <summary>Receives the event: the pointer left the object.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
