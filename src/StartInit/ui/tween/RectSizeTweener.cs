using Engine;

namespace UI;

/// <summary>
/// A UI tween of one side of its object's rectangle in whole units (straight interpolation rounded, halves to
/// even), written keeping the current anchors; reads 0 and writes nothing without a rectangle.
/// </summary>
public abstract class RectSizeTweener : ValueTweener<int>
{
    [NonSerialized] private RectTransform mRect;

    private protected RectSizeTweener()
    {
        from = 100;
        to = 100;
    }

    /// <summary>The side this tween drives.</summary>
    private protected abstract RectTransform.Axis Axis { get; }

    public RectTransform cachedRect
    {
        get
        {
            if (!EngineObject.IsAlive(mRect)) mRect = GetComponent<RectTransform>();
            return mRect;
        }
    }

    public override int value
    {
        get
        {
            RectTransform rt = cachedRect;
            return rt != null ? Side(rt) : 0;
        }
        set
        {
            RectTransform rt = cachedRect;
            if (rt != null) rt.SetSizeWithCurrentAnchors(Axis, value);
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
        => value = (int)MathF.Round(from * (1f - factor) + to * factor, MidpointRounding.ToEven);

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;

    /// <summary>The driven side of <paramref name="rt"/>, truncated toward zero.</summary>
    private protected int Side(RectTransform rt)
        => (int)(Axis == RectTransform.Axis.Horizontal ? rt.Rect.width : rt.Rect.height);
}
