namespace Engine.EventSystems;

/// <summary>Receives the event: the object became the selected object.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
