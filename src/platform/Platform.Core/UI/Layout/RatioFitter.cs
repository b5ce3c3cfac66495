/*
 * Sizes its own rectangle from _aspectRatio and, in the two parent modes, from the parent's size.
 * The property setters and OnEnabled call UpdateRect directly, while OnLateUpdate calls it only
 * when the rectangle or its parent differs from the sizes the last run recorded. UpdateRect
 * registers the properties it drives with _tracker; OnDisabled releases them and asks for a layout
 * rebuild.
 */
namespace Engine;

/// <summary>
/// Keeps its rectangle at <see cref="AspectRatio"/> (width over height): the width sets the height, the height sets
/// the width, or the rectangle fits inside (or covers) its parent. Follows size changes of itself and its parent
/// at the end of each frame's late update.
/// </summary>
public partial class AspectRatioFitter : Behaviour, ILayoutSelfController
{
    private Mode _aspectMode = Mode.None;
    private float _aspectRatio = 1f;
    private DrivenRectTransformTracker _tracker;
    /// <summary>
    /// The negative start matches no ordinary rectangle, so a comparison made before the first
    /// UpdateRect counts as a change.
    /// </summary>
    [NonSerialized] private Vector2 _lastSize = new(-1f, -1f);
    [NonSerialized] private Vector2 _lastParentSize = new(-1f, -1f);

    public Mode AspectMode { get => _aspectMode; set { _aspectMode = value; UpdateRect(); } }

    /// <summary>Width over height; kept above a tiny positive value.</summary>
    public float AspectRatio { get => _aspectRatio; set { _aspectRatio = Mathf.Max(0.001f, value); UpdateRect(); } }

    public DrivenRectTransformTracker Tracker => _tracker;

    public virtual void SetLayoutHorizontal() { }

    public virtual void SetLayoutVertical() { }

    protected internal override void OnCreated()
    {
        if (Transform is not RectTransform) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnabled() => UpdateRect();

    protected internal override void OnDisabled()
    {
        _tracker.Clear();
        LayoutRebuilder.MarkLayoutForRebuild(Transform as RectTransform);
    }

    protected internal override void OnLateUpdate()
    {
        if (Transform is not RectTransform rect) return;
        Vector2 parentSize = rect.Parent is RectTransform p ? p.Rect.Size : Vector2.Zero;
        if (rect.Rect.Size != _lastSize || parentSize != _lastParentSize) UpdateRect();
    }

    private void UpdateRect()
    {
        // The setters can run while the component is disabled; the value is then only stored, and
        // OnEnabled applies it later.
        if (IsDestroyed || SceneObject is null || !IsActiveAndEnabled || Transform is not RectTransform rect) return;
        // Released first, so a change of mode leaves nothing from the old mode marked as driven.
        _tracker.Clear();
        Vector2 parentSize = rect.Parent is RectTransform parent ? parent.Rect.Size : Vector2.Zero;
        switch (_aspectMode)
        {
            case Mode.WidthControlsHeight:
                _tracker.Add(this, rect, DrivenTransformProperties.SizeDeltaY);
                rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rect.Rect.width / _aspectRatio);
                break;
            case Mode.HeightControlsWidth:
                _tracker.Add(this, rect, DrivenTransformProperties.SizeDeltaX);
                rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rect.Rect.height * _aspectRatio);
                break;
            case Mode.FitInParent:
            case Mode.EnvelopeParent:
            {
                _tracker.Add(this, rect, DrivenTransformProperties.Anchors | DrivenTransformProperties.AnchoredPosition | DrivenTransformProperties.SizeDelta);
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
                rect.AnchoredPosition = Vector2.Zero;
                Vector2 sizeDelta = Vector2.Zero;
                // SizeDelta is relative to the parent here, as the anchors span it. With a 200 x
                // 100 parent and ratio 1, 100 < 200 is true: FitInParent flips it and sets x to
                // 100 - 200 = -100, giving 100 x 100; EnvelopeParent keeps it and sets y to 200 -
                // 100 = 100, giving 200 x 200.
                if ((parentSize.y * _aspectRatio < parentSize.x) ^ (_aspectMode == Mode.FitInParent))
                    sizeDelta.y = parentSize.x / _aspectRatio - parentSize.y;
                else
                    sizeDelta.x = parentSize.y * _aspectRatio - parentSize.x;
                rect.SizeDelta = sizeDelta;
                break;
            }
        }
        // Read after the resize, so the component's own change does not trigger another run next
        // frame.
        _lastSize = rect.Rect.Size;
        _lastParentSize = parentSize;
    }
}
