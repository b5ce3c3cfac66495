/*
 * Holds layout sizes set by hand for LayoutUtility to read, and queues a rebuild through SetDirty
 * whenever a value is set or the component is switched on or off.
 */
namespace Engine;

/// <summary>
/// Sizes given by hand for the layout: each size below 0 is not given. <see cref="IgnoreLayout"/> takes the
/// rectangle out of its parent's group. Priority 1 outranks the graphics' own sizes (priority 0).
/// </summary>
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    /// <summary>
    /// LayoutUtility skips a negative size, so an element with only one size set leaves the others
    /// to other components.
    /// </summary>
    private float _minWidth = -1f, _minHeight = -1f, _preferredWidth = -1f, _preferredHeight = -1f, _flexibleWidth = -1f, _flexibleHeight = -1f;
    private int _layoutPriority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; SetDirty(); } }
    public float MinWidth { get => _minWidth; set { _minWidth = value; SetDirty(); } }
    public float MinHeight { get => _minHeight; set { _minHeight = value; SetDirty(); } }
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; SetDirty(); } }
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; SetDirty(); } }
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; SetDirty(); } }
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; SetDirty(); } }
    public int LayoutPriority { get => _layoutPriority; set { _layoutPriority = value; SetDirty(); } }

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    protected internal override void OnCreated()
    {
        // Layout works on rectangles, so an object with a plain transform gets a RectTransform.
        if (Transform is not RectTransform) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnabled() => SetDirty();

    protected internal override void OnDisabled() => SetDirty();

    protected void SetDirty()
    {
        // A disabled component on an active object still gets through, so OnDisabled can make the
        // layout drop these sizes. When the object is inactive nothing is queued here; a parent
        // group notices a switched-off child by its child stamp.
        if (IsDestroyed || SceneObject is null || !IsActiveAndEnabled && !SceneObject.ActiveInHierarchy) return;
        LayoutRebuilder.MarkLayoutForRebuild(Transform as RectTransform);
    }
}
