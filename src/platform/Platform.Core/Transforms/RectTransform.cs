namespace Engine;

/// <summary>
/// A transform placed inside its parent's rectangle by anchors, pivot, anchored position and size delta.
/// </summary>
/// <remarks>
/// UI convention: y grows upwards and (0, 0) is the bottom-left corner, both inside rectangles and on the screen
/// (the window back end converts once). A root canvas puts world units equal to screen pixels.
/// With parent size P: size = P * (anchorMax - anchorMin) + sizeDelta; <see cref="Rect"/> = (-pivot * size, size)
/// around the pivot; the pivot sits at parentRect.min + P * lerp(anchorMin, anchorMax, pivot) + anchoredPosition.
/// A parent that is not a rect transform counts as a zero-size rectangle at its origin.
/// </remarks>
public sealed partial class RectTransform : Transform
{
    [NonSerialized] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [NonSerialized] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [NonSerialized] private Vector2 _pivot = new(0.5f, 0.5f);
    [NonSerialized] private Vector2 _anchoredPosition;
    [NonSerialized] private Vector2 _sizeDelta = new(100f, 100f);

    internal RectTransform() { }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    public Vector2 AnchorMin { get => _anchorMin; set { Rect before = Rect; _anchorMin = value; MarkChanged(); NotifyIfDimensionsChanged(before); } }
    public Vector2 AnchorMax { get => _anchorMax; set { Rect before = Rect; _anchorMax = value; MarkChanged(); NotifyIfDimensionsChanged(before); } }
    public Vector2 Pivot { get => _pivot; set { Rect before = Rect; _pivot = value; MarkChanged(); NotifyIfDimensionsChanged(before); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkChanged(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { Rect before = Rect; _sizeDelta = value; MarkChanged(); NotifyIfDimensionsChanged(before); } }

    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition.x, _anchoredPosition.y, _localPosition.z);
        set { _anchoredPosition = new Vector2(value.x, value.y); _localPosition.z = value.z; MarkChanged(); }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            Rect before = Rect;
            Vector2 offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += Vector2.Scale(offset, Vector2.One - _pivot);
            MarkChanged();
            NotifyIfDimensionsChanged(before);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.One - _pivot);
        set
        {
            Rect before = Rect;
            Vector2 offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += Vector2.Scale(offset, _pivot);
            MarkChanged();
            NotifyIfDimensionsChanged(before);
        }
    }

    /// <summary>The rectangle in local space (around the pivot).</summary>
    public Rect Rect
    {
        get
        {
            // Anchors at one point take nothing from the parent's size: no walk up the parents then
            // (UiDrawBench: every rebuilt graphic reads its rect).
            Vector2 size = _anchorMin.x == _anchorMax.x && _anchorMin.y == _anchorMax.y ? _sizeDelta : ComputeSize(ParentRect);
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>Local position, derived from the anchored position; setting it moves the anchored position.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            Vector2 p = AnchorReference(ParentRect) + _anchoredPosition;
            return new Vector3(p.x, p.y, _localPosition.z);
        }
        set
        {
            Vector2 reference = AnchorReference(ParentRect);
            _anchoredPosition = new Vector2(value.x - reference.x, value.y - reference.y);
            _localPosition.z = value.z;
            MarkChanged();
        }
    }

    /// <summary>Writes the four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("Needs an array of at least 4.", nameof(corners));
        GetLocalCorners(corners);
        Matrix4x4 m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = m.MultiplyPoint3x4(corners[i]);
    }

    /// <summary>Writes the four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("Needs an array of at least 4.", nameof(corners));
        Rect r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>The axis-aligned bounds of the world corners (the screen rectangle under a root canvas).</summary>
    public Rect WorldRect
    {
        get
        {
            Rect r = Rect;
            Matrix4x4 m = LocalToWorldMatrix;
            Vector3 a = m.MultiplyPoint3x4(new Vector3(r.XMin, r.YMin, 0f));
            Vector3 b = m.MultiplyPoint3x4(new Vector3(r.XMin, r.YMax, 0f));
            Vector3 c = m.MultiplyPoint3x4(new Vector3(r.XMax, r.YMax, 0f));
            Vector3 d = m.MultiplyPoint3x4(new Vector3(r.XMax, r.YMin, 0f));
            float xmin = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x));
            float xmax = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
            float ymin = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y));
            float ymax = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
            return Rect.MinMaxRect(xmin, ymin, xmax, ymax);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        Vector2 parentSize = ParentRect.Size;
        Vector2 sd = _sizeDelta;
        sd[i] = size - parentSize[i] * (_anchorMax[i] - _anchorMin[i]);
        SizeDelta = sd;
    }

    /// <summary>Anchors to one parent edge at an inset with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Rect before = Rect;
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        Vector2 min = _anchorMin, max = _anchorMax, ap = _anchoredPosition, sd = _sizeDelta;
        min[axis] = anchor;
        max[axis] = anchor;
        sd[axis] = size;
        ap[axis] = end ? -inset - size * (1f - _pivot[axis]) : inset + size * _pivot[axis];
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = sd;
        _anchoredPosition = ap;
        MarkChanged();
        NotifyIfDimensionsChanged(before);
    }

    /// <summary>True when a screen point (y up) falls inside the rectangle (overlay UI: world = screen).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
        => ScreenPointToLocalPoint(screenPoint, out Vector2 local) && Rect.Contains(local);

    /// <summary>Converts a screen point (y up) to this rectangle's local space.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        Matrix4x4 inv = WorldToLocalMatrix;
        if (inv == Matrix4x4.Zero)
        {
            localPoint = Vector2.Zero;
            return false;
        }
        Vector3 p = inv.MultiplyPoint3x4(new Vector3(screenPoint.x, screenPoint.y, 0f));
        localPoint = new Vector2(p.x, p.y);
        return true;
    }

    private Rect ParentRect => Parent is RectTransform prt ? prt.Rect : Rect.Zero;

    private Vector2 ComputeSize(Rect parentRect)
        => Vector2.Scale(parentRect.Size, _anchorMax - _anchorMin) + _sizeDelta;

    private Vector2 AnchorReference(Rect parentRect)
    {
        Vector2 anchor = new(Mathf.LerpUnclamped(_anchorMin.x, _anchorMax.x, _pivot.x), Mathf.LerpUnclamped(_anchorMin.y, _anchorMax.y, _pivot.y));
        return parentRect.Position + Vector2.Scale(parentRect.Size, anchor);
    }

    internal override void TakeOver(Transform old)
    {
        base.TakeOver(old);
        _anchoredPosition = new Vector2(old._localPosition.x, old._localPosition.y);
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f, 0.5f);
        // Keep the old local position: place the anchored position relative to the anchor reference.
        LocalPosition = old._localPosition;
    }

    internal override void CopyPlacementFrom(Transform source)
    {
        base.CopyPlacementFrom(source);
        if (source is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta;
        }
    }
}
