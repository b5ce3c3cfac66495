using Engine;

namespace UI;

/// <summary>Tweens the width of its object's rectangle (whole units, halves to even) keeping the current anchors.</summary>
public class TweenWidth : RectSizeTweener
{
    private protected override RectTransform.Axis Axis => RectTransform.Axis.Horizontal;

    public static TweenWidth Begin(RectTransform widget, float duration, int width)
    {
        TweenWidth comp = Begin<TweenWidth>(widget.SceneObject, duration);
        return comp == null ? null : Prepare(comp, duration, (int)widget.Rect.width, width);
    }
}
