namespace Engine.EventSystems;

/// <summary>Base of every event receiver interface; the event system delivers to components that implement one.</summary>
public interface IEventSystemHandler
{
}
