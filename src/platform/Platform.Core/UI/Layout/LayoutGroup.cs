namespace Engine;

/// <summary>
/// Base of the groups that place their children: the children that take part (active rectangles without an
/// ignoring <see cref="ILayoutIgnorer"/>), the group's own sizes as a layout element, padding, and child alignment
/// (<see cref="TextAnchor"/>: upper rows start at the top). Positions are measured from the top-left corner of the
/// group's rectangle, children are anchored to it. A change of the children (added, removed, switched on or off)
/// marks the layout for rebuild at the end of the frame's late update.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    protected DrivenRectTransformTracker m_Tracker;
    private Vector2 _totalMinSize = Vector2.Zero, _totalPreferredSize = Vector2.Zero, _totalFlexibleSize = Vector2.Zero;
    private readonly List<RectTransform> _rectChildren = new();
    [NonSerialized] private int _childStamp = -1;

    public RectOffset Padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }

    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    protected RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The children that take part, found again at each horizontal input pass.</summary>
    protected List<RectTransform> RectChildren => _rectChildren;

    /// <summary>The rectangles this group drives.</summary>
    public DrivenRectTransformTracker Tracker => m_Tracker;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        for (int i = 0; i < RectTransform.ChildCount; i++)
        {
            if (RectTransform.GetChild(i) is not RectTransform rect || !rect.SceneObject.ActiveInHierarchy) continue;
            bool ignore = false;
            var all = rect.SceneObject._components;
            for (int c = 0; c < all.Count; c++)
                if (all[c] is ILayoutIgnorer { IgnoreLayout: true } && all[c] is not Behaviour { IsActiveAndEnabled: false }) ignore = true;
            if (!ignore) _rectChildren.Add(rect);
        }
        m_Tracker.Clear();
        _childStamp = ChildStamp();
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float MinWidth => GetTotalMinSize(0);
    public virtual float PreferredWidth => GetTotalPreferredSize(0);
    public virtual float FlexibleWidth => GetTotalFlexibleSize(0);
    public virtual float MinHeight => GetTotalMinSize(1);
    public virtual float PreferredHeight => GetTotalPreferredSize(1);
    public virtual float FlexibleHeight => GetTotalFlexibleSize(1);
    public virtual int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => _totalMinSize[axis];
    protected float GetTotalPreferredSize(int axis) => _totalPreferredSize[axis];
    protected float GetTotalFlexibleSize(int axis) => _totalFlexibleSize[axis];

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMinSize[axis] = totalMin;
        _totalPreferredSize[axis] = totalPreferred;
        _totalFlexibleSize[axis] = totalFlexible;
    }

    /// <summary>Where the children start on an axis, from the top-left, when they need this much room.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float requiredSpace = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float availableSpace = RectTransform.Rect.Size[axis];
        float surplusSpace = availableSpace - requiredSpace;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplusSpace * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 for left or upper, 0.5 for centre, 1 for right or lower.</summary>
    protected float GetAlignmentOnAxis(int axis)
        => axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>Places a child at <paramref name="pos"/> from the top-left edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos) => SetChildAlongAxisWithScale(rect, axis, pos, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor)
    {
        if (rect is null) return;
        m_Tracker.Add(this, rect, DrivenTransformProperties.Anchors | (axis == 0 ? DrivenTransformProperties.AnchoredPositionX : DrivenTransformProperties.AnchoredPositionY));
        float size = rect.Rect.Size[axis];
        Place(rect, axis, pos, size, scaleFactor);
    }

    /// <summary>Places and sizes a child along an axis, from the top-left edge.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) => SetChildAlongAxisWithScale(rect, axis, pos, size, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor)
    {
        if (rect is null) return;
        m_Tracker.Add(this, rect, DrivenTransformProperties.Anchors | (axis == 0
            ? DrivenTransformProperties.AnchoredPositionX | DrivenTransformProperties.SizeDeltaX
            : DrivenTransformProperties.AnchoredPositionY | DrivenTransformProperties.SizeDeltaY));
        Place(rect, axis, pos, size, scaleFactor);
    }

    private static void Place(RectTransform rect, int axis, float pos, float size, float scaleFactor)
    {
        // Anchored to the top-left corner; the inset is measured from the left or the top edge.
        Vector2 anchor = new(0f, 1f);
        if (rect.AnchorMin != anchor) rect.AnchorMin = anchor;
        if (rect.AnchorMax != anchor) rect.AnchorMax = anchor;
        Vector2 sd = rect.SizeDelta;
        sd[axis] = size;
        if (sd != rect.SizeDelta) rect.SizeDelta = sd;
        Vector2 ap = rect.AnchoredPosition;
        ap[axis] = axis == 0
            ? pos + size * rect.Pivot[axis] * scaleFactor
            : -pos - size * (1f - rect.Pivot[axis]) * scaleFactor;
        if (ap != rect.AnchoredPosition) rect.AnchoredPosition = ap;
    }

    protected internal override void OnCreated()
    {
        if (Transform is not Engine.RectTransform) SceneObject.AddComponent<Engine.RectTransform>();
    }

    protected internal override void OnEnabled() => SetDirty();

    protected internal override void OnDisabled()
    {
        m_Tracker.Clear();
        LayoutRebuilder.MarkLayoutForRebuild(Transform as RectTransform);
    }

    protected internal override void OnLateUpdate()
    {
        if (_childStamp != ChildStamp()) SetDirty();
    }

    /// <summary>A number that changes when children are added, removed, reordered or switched on or off.</summary>
    private int ChildStamp()
    {
        var t = Transform;
        int h = t.ChildCount;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform c = t.GetChild(i);
            h = h * 31 + c.InstanceId;
            if (c.SceneObject.ActiveSelf) h ^= 1 << (i & 31);
        }
        return h;
    }

    /// <summary>Queues a layout rebuild of this group.</summary>
    protected void SetDirty()
    {
        if (IsDestroyed || SceneObject is null || !IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }
}
