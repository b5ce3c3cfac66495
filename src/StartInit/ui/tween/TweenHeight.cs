using Engine;

namespace UI;

/// <summary>Tweens the height of its object's rectangle (whole units, halves to even) keeping the current anchors.</summary>
public class TweenHeight : UITweener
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
        get => cachedRect != null ? (int)cachedRect.Rect.height : 0;
        set
        {
            if (cachedRect != null) cachedRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, value);
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
        => value = (int)MathF.Round(from * (1f - factor) + to * factor, MidpointRounding.ToEven);

    public static TweenHeight Begin(RectTransform widget, float duration, int height)
    {
        TweenHeight comp = Begin<TweenHeight>(widget.SceneObject, duration);
        if (comp == null) return null;
        comp.from = (int)widget.Rect.height;
        comp.to = height;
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
