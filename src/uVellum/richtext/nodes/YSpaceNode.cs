/*
 * Reports d_offset as its height, while render caches nothing and moves the pen only when the node
 * ends its line.
 */
namespace QON;

/// <summary>Vertical space.</summary>
public class YSpaceNode : NodeBase
{
    public float d_offset;

    public override float getWidth() => 0.001f;

    public override float getHeight() => d_offset;

    protected override void ReleaseSelf() => d_offset = 0;

    public override void render(float maxWidth, RenderCache cache, ref float x, ref int yline, List<Line> lines,
        float offsetX, float offsetY)
    {
        if (!d_bNewLine)
            return;
        yline = NextLine(lines, yline);
        x = NextLineX + offsetX;
    }
}
