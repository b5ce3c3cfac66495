/*
 * Sets the pen's x directly and takes up no width or height; render only hands over to AlterX.
 */
namespace QON;

/// <summary>Moves the pen to a position.</summary>
public class SetPosNode : NodeBase
{
    public TypePosition type = TypePosition.Relative;
    public float d_value;

    public override float getWidth() => 0f;

    public override float getHeight() => 0f;

    protected override void ReleaseSelf() => d_value = 0;

    public override void render(float maxWidth, RenderCache cache, ref float x, ref int yline, List<Line> lines,
        float offsetX, float offsetY) => AlterX(ref x, maxWidth);

    /// <summary>
    /// Relative scales by maxWidth: d_value 0.5 with maxWidth 200 gives x 100. Otherwise d_value is
    /// x itself.
    /// </summary>
    public override void AlterX(ref float x, float maxWidth) =>
        x = type == TypePosition.Relative ? d_value * maxWidth : d_value;
}
