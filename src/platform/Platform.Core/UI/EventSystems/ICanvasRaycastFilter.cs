namespace Engine.EventSystems;

/// <summary>
/// A component that narrows where pointer hits count on its object and the objects under it (masks, shaped
/// buttons). The graphic raycaster asks every filter from the hit graphic up to the root canvas; one answer of
/// false rejects the hit.
/// </summary>
public interface ICanvasRaycastFilter
{
    /// <summary>Whether a hit at <paramref name="screenPoint"/> (screen pixels, y up) counts here.</summary>
    /// <param name="eventCamera">The camera of the canvas, or null for a screen-space canvas.</param>
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
