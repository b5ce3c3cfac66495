using Engine.EventSystems;

namespace Engine;

/// <summary>
/// Settings for the UI below it: <see cref="Alpha"/> multiplies the alpha of every graphic on its object and
/// under it (groups nest by multiplying, unless <see cref="IgnoreParentGroups"/>); with
/// <see cref="BlocksRaycasts"/> off, pointer hits pass through those graphics; <see cref="Interactable"/> is
/// for the selectables below to read. Disabled, it has no effect.
/// </summary>
public class CanvasGroup : Behaviour, ICanvasRaycastFilter
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Hits count only while the group blocks raycasts.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => !IsActiveAndEnabled || BlocksRaycasts;
}
