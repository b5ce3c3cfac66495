using Engine;

/// <summary>
/// Makes its rectangle follow another one after every update: its anchored position is the one it had when it
/// first followed plus <see cref="posOffset"/> on the chosen axes (so a non-zero offset is applied once, not added
/// every frame), and its size is the followed rectangle's size plus <see cref="sizeOffset"/> on the chosen axes.
/// </summary>
public class uAnchor : Behaviour
{
    public enum SizeType
    {
        Null = 0,
        WithAndHeight = 1,
        Width = 2,
        Height = 3,
    }

    public enum OffsetType
    {
        Null = 0,
        X = 1,
        Y = 2,
        XandY = 3,
    }

    public RectTransform rect;
    public Vector2 posOffset;
    public Vector2 sizeOffset;
    public RectTransform cache;
    public SizeType sizeType = SizeType.WithAndHeight;
    public OffsetType offsetType = OffsetType.XandY;

    [NonSerialized] private bool _hasBase;
    [NonSerialized] private Vector2 _base;
    [NonSerialized] private Vector2 _applied;

    protected override void OnLateUpdate()
    {
        if (rect == null) return;
        if (cache == null) cache = GetComponent<RectTransform>();
        if (cache == null) return;

        // The base is the position without the offset: taken once, and again when something else moved the rectangle.
        Vector2 now = cache.AnchoredPosition;
        if (!_hasBase || now != _base + _applied)
        {
            _base = now;
            _hasBase = true;
            _applied = Vector2.Zero;
        }
        Vector2 offset = offsetType switch
        {
            OffsetType.X => new Vector2(posOffset.x, 0),
            OffsetType.Y => new Vector2(0, posOffset.y),
            OffsetType.XandY => posOffset,
            _ => Vector2.Zero,
        };
        if (offset != _applied)
        {
            _applied = offset;
            cache.AnchoredPosition = _base + offset;
        }

        Rect r = rect.Rect;
        if (sizeType == SizeType.Width || sizeType == SizeType.WithAndHeight)
            cache.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, r.width + sizeOffset.x);
        if (sizeType == SizeType.Height || sizeType == SizeType.WithAndHeight)
            cache.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, r.height + sizeOffset.y);
    }
}
