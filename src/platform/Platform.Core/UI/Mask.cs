using Engine.EventSystems;

namespace Engine;

/// <summary>
/// A stencil mask: the graphic on its object is the shape, and the graphics under it draw only where that
/// shape drew (its mesh, so a sliced or filled image masks by its pieces; textures do not cut the shape).
/// Masks nest. With <see cref="ShowMaskGraphic"/> off, the shape is not visible itself. Hits outside the
/// mask's rectangle do not reach the graphics under it. Without an active graphic on its object, it does nothing.
/// </summary>
public class Mask : Behaviour, ICanvasRaycastFilter
{
    private Graphic? _graphic;

    public bool ShowMaskGraphic { get; set; } = true;

    /// <summary>The shape: the graphic on this object.</summary>
    public Graphic? Graphic => _graphic ? _graphic : _graphic = GetComponent<Graphic>();

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True while the mask is enabled and has an active, enabled graphic.</summary>
    public virtual bool MaskEnabled() => IsActiveAndEnabled && Graphic is { IsActiveAndEnabled: true };

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!MaskEnabled()) return true;
        return RectTransform.ContainsScreenPoint(screenPoint);
    }

    protected internal override void OnCreated()
    {
        if (Transform is not Engine.RectTransform) SceneObject.AddComponent<Engine.RectTransform>();
    }
}
