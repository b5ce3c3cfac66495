using Engine;

namespace UI;

/// <summary>
/// A scalar size scale of a rectangle: 1 is the size it had when created (re-measured with its authored edge
/// offsets whenever the screen size changes); writing v sets width and height to that size times v.
/// </summary>
public class SizeScale : Behaviour
{
    [NonSerialized] private RectTransform m_RectTransform;
    public Vector2 startSize;
    private int mWidth;
    private int mHeight;
    private Vector2 offsetMin;
    private Vector2 offsetMax;

    public RectTransform rectTransform
    {
        get
        {
            if (m_RectTransform == null) m_RectTransform = GetComponent<RectTransform>();
            return m_RectTransform;
        }
    }

    protected override void OnCreated()
    {
        RectTransform rt = rectTransform;
        if (rt == null) return;
        startSize = rt.Rect.Size;
        offsetMin = rt.OffsetMin;
        offsetMax = rt.OffsetMax;
        mWidth = Screen.Width;
        mHeight = Screen.Height;
    }

    protected override void OnLateUpdate()
    {
        if (Screen.Width == mWidth && Screen.Height == mHeight) return;
        RectTransform rt = rectTransform;
        if (rt == null) return;
        mWidth = Screen.Width;
        mHeight = Screen.Height;
        Vector2 min = rt.OffsetMin, max = rt.OffsetMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        startSize = rt.Rect.Size;
        rt.OffsetMin = min;
        rt.OffsetMax = max;
    }

    public float value
    {
        get => rectTransform != null && startSize.x != 0f ? rectTransform.Rect.width / startSize.x : 0f;
        set
        {
            RectTransform rt = rectTransform;
            if (rt == null) return;
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, startSize.x * value);
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, startSize.y * value);
        }
    }
}
