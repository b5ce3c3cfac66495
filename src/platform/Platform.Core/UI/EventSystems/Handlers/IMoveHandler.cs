namespace Engine.EventSystems;

/// <summary>Receives the event: a navigation move (arrows, axes) while the object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
