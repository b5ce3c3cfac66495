namespace Engine.EventSystems;

/// <summary>Receives the event: a press and a release on the same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
