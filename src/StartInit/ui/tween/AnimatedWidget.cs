using Engine;

namespace UI;

/// <summary>Copies <see cref="width"/> and <see cref="height"/> (driven by keyframe animation) into the size of its UI graphic's rectangle.</summary>
public class AnimatedWidget : AnimatedGraphicValue
{
    public float width = 1f;
    public float height = 1f;

    protected override void Apply(Graphic graphic)
    {
        graphic.RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        graphic.RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
    }
}
