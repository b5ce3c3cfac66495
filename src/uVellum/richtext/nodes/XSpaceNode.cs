/*
 * Moves the pen right by d_offset without caching anything, and goes to the next line when the
 * space does not fit.
 */
namespace QON;

/// <summary>Horizontal space.</summary>
public class XSpaceNode : NodeBase
{
    public float d_offset;

    public override float getWidth() => d_offset;

    public override float getHeight() => 0.01f;

    protected override void ReleaseSelf() => d_offset = 0;

    public override void render(float maxWidth, RenderCache cache, ref float x, ref int yline, List<Line> lines,
        float offsetX, float offsetY)
    {
        float a = AlignedFormatting(owner, formatting, maxWidth, lines[yline].x, 0);
        float n = x + d_offset;
        // With no alignment shift, x 90 and d_offset 20 exceed a maxWidth of 100: the space is
        // dropped and the pen starts the next line.
        if (a + n > maxWidth)
        {
            yline = NextLine(lines, yline);
            n = NextLineX;
        }
        x = n;
        if (d_bNewLine)
        {
            yline = NextLine(lines, yline);
            x = NextLineX;
        }
    }
}
