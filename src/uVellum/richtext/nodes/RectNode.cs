/*
 * Places a fixed-size box in the lines the layout pass built, wrapping at the right edge and
 * stepping past exclusion areas, and hands the pen on to the next node through x and yline.
 */
namespace QON;

/// <summary>A node with a fixed box.</summary>
public abstract class RectNode : NodeBase
{
    public float width;
    public float height;

    public override float getWidth() => width;

    public override float getHeight() => height;

    /// <summary>Caches what the node draws in <paramref name="rect"/>.</summary>
    public abstract void OnRectRender(RenderCache cache, Line line, Engine.Rect rect);

    public override void render(float maxWidth, RenderCache cache, ref float x, ref int yline, List<Line> lines,
        float offsetX, float offsetY)
    {
        float w = getWidth(), h = getHeight();
        if (w + x > maxWidth)
        {
            x = NextLineX;
            yline = NextLine(lines, yline);
        }
        float a = AlignedFormatting(owner, formatting, maxWidth, lines[yline].x, 0);
        var rect = new Engine.Rect(a + x + offsetX, LineTop(lines, yline, offsetY), w, h);
        Around around = owner?.around;
        if (around != null)
        {
            while (!around.isContain(rect, out float ox))
            {
                rect.x = ox;
                // x excludes the alignment shift and the offset: with a 20, offsetX 0 and ox 105,
                // x becomes 85.
                x = ox - a - offsetX;
                if (w + x > maxWidth)
                {
                    int next = NextLine(lines, yline);
                    // NextLine stays on the last line, so without this exit a box with no room
                    // there would retry the same spot forever; it is drawn at ox instead.
                    if (next == yline)
                        break;
                    x = NextLineX;
                    yline = next;
                    rect = new Engine.Rect(a + x + offsetX, LineTop(lines, yline, offsetY), w, h);
                }
            }
        }
        OnRectRender(cache, lines[yline], rect);
        x += w;
        if (d_bNewLine)
        {
            x = 0;
            yline = NextLine(lines, yline);
        }
    }
}
