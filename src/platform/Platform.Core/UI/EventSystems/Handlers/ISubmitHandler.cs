namespace Engine.EventSystems;

/// <summary>Receives the event: the submit button went down while the object is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
