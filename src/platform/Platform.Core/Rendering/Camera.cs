namespace Engine;

/// <summary>
/// A view onto the scene. Minimal for now: the event system passes it to raycast filters; a null camera stands
/// for screen space.
/// </summary>
public class Camera : Behaviour
{
}
