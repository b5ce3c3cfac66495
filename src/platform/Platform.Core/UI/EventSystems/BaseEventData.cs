namespace Engine.EventSystems;

/// <summary>
/// The record handed to event receivers. A receiver marks it <see cref="Used"/> to tell the sender that the event
/// was acted upon.
/// </summary>
public class BaseEventData
{
    private readonly EventSystem? _eventSystem;

    public BaseEventData(EventSystem? eventSystem)
    {
        _eventSystem = eventSystem;
    }

    public EventSystem? EventSystem => _eventSystem;

    /// <summary>The input module that is processing now.</summary>
    public BaseInputModule? CurrentInputModule => _eventSystem?.CurrentInputModule;

    /// <summary>The selected object of the event system; setting it selects through the event system.</summary>
    public SceneObject? SelectedObject
    {
        get => _eventSystem?.CurrentSelectedObject;
        set => _eventSystem?.SetSelectedGameObject(value, this);
    }

    public bool Used { get; private set; }

    /// <summary>Marks the event as acted upon.</summary>
    public void Use() => Used = true;

    /// <summary>Clears the used mark before the record is sent again.</summary>
    public virtual void Reset() => Used = false;
}
