/*
 * Runs in two steps: a changed fit mode or enabling marks the rectangle for a layout rebuild, and
 * the SetLayout methods then do the sizing. The horizontal call must come before the vertical one,
 * because it empties the tracker that both axes record into.
 */
namespace Engine;

/// <summary>Sizes its own rectangle on each axis to its layout minimum or preferred size (or leaves the axis alone).</summary>
public partial class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    private FitMode _horizontalFit = FitMode.Unconstrained;
    private FitMode _verticalFit = FitMode.Unconstrained;
    /// <summary>
    /// A mutable struct that creates its list on the first Add, so the field can't be readonly: Add
    /// would then work on a copy and the record would be lost.
    /// </summary>
    private DrivenRectTransformTracker _tracker;

    public FitMode HorizontalFit { get => _horizontalFit; set { _horizontalFit = value; SetDirty(); } }
    public FitMode VerticalFit { get => _verticalFit; set { _verticalFit = value; SetDirty(); } }

    public DrivenRectTransformTracker Tracker => _tracker;

    public virtual void SetLayoutHorizontal()
    {
        _tracker.Clear();
        HandleSelfFittingAlongAxis(0);
    }

    public virtual void SetLayoutVertical() => HandleSelfFittingAlongAxis(1);

    private void HandleSelfFittingAlongAxis(int axis)
    {
        FitMode fitting = axis == 0 ? _horizontalFit : _verticalFit;
        // An unconstrained axis is neither recorded nor resized, so its authored size stays.
        if (fitting == FitMode.Unconstrained || Transform is not RectTransform rect) return;
        // The tracker merges flags for the same driver and rectangle, so fitting both axes leaves
        // one entry holding both size flags.
        _tracker.Add(this, rect, axis == 0 ? DrivenTransformProperties.SizeDeltaX : DrivenTransformProperties.SizeDeltaY);
        float size = fitting == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    protected internal override void OnCreated()
    {
        if (Transform is not RectTransform) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnabled() => SetDirty();

    protected internal override void OnDisabled()
    {
        _tracker.Clear();
        // Asks for the rebuild directly, since SetDirty does nothing unless the component is
        // active and enabled.
        LayoutRebuilder.MarkLayoutForRebuild(Transform as RectTransform);
    }

    protected void SetDirty()
    {
        if (IsDestroyed || SceneObject is null || !IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(Transform as RectTransform);
    }
}
