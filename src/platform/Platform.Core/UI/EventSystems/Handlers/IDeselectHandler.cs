namespace Engine.EventSystems;

/// <summary>Receives the event: the object stopped being the selected object.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
