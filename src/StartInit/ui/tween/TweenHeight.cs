using Engine;

namespace UI;

/// <summary>Tweens the height of its object's rectangle (whole units, halves to even) keeping the current anchors.</summary>
public class TweenHeight : RectSizeTweener
{
    private protected override RectTransform.Axis Axis => RectTransform.Axis.Vertical;

    public static TweenHeight Begin(RectTransform widget, float duration, int height)
    {
        TweenHeight comp = Begin<TweenHeight>(widget.SceneObject, duration);
        return comp == null ? null : Prepare(comp, duration, (int)widget.Rect.height, height);
    }
}
