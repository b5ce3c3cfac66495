using Engine;

namespace UI;

/// <summary>Copies <see cref="alpha"/> (driven by keyframe animation) into the alpha of its UI graphic after each update.</summary>
public class AnimatedAlpha : AnimatedGraphicValue
{
    public float alpha = 1f;

    protected override void Apply(Graphic graphic)
    {
        Color c = graphic.Color;
        c.a = alpha;
        graphic.Color = c;
    }
}
