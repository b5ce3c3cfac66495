namespace Engine.EventSystems;

/// <summary>Receives the event: the cancel button went down while the object is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
