using Engine;

namespace UI;

/// <summary>Tweens the width of its object's rectangle (whole units, halves to even) keeping the current anchors.</summary>
public class TweenWidth : UITweener
{
    public int from = 100;
    public int to = 100;

    [NonSerialized] private RectTransform mRect;

    public RectTransform cachedRect
    {
        get
        {
            if (mRect == null) mRect = GetComponent<RectTransform>();
            return mRect;
        }
    }

    public int value
    {
        get => cachedRect != null ? (int)cachedRect.Rect.width : 0;
        set
        {
            if (cachedRect != null) cachedRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, value);
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
        => value = (int)MathF.Round(from * (1f - factor) + to * factor, MidpointRounding.ToEven);

    public static TweenWidth Begin(RectTransform widget, float duration, int width)
    {
        TweenWidth comp = Begin<TweenWidth>(widget.SceneObject, duration);
        if (comp == null) return null;
        comp.from = (int)widget.Rect.width;
        comp.to = width;
        if (duration <= 0f)
        {
            comp.Sample(1f, true);
            comp.Enabled = false;
        }
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;
}
