using Engine;

namespace UI;

/// <summary>Copies <see cref="color"/> (driven by keyframe animation) into its UI graphic after each update.</summary>
public class AnimatedColor : AnimatedGraphicValue
{
    public Color color = Color.White;

    protected override void Apply(Graphic graphic) => graphic.Color = color;
}
