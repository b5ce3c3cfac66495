using Engine;

namespace QON;

/// <summary>An empty line: only its height counts.</summary>
public class LineNode : NodeBase
{
    public Font font;
    public FontStyle fs;
    public int fontSize;
    public float height;

    public override float getWidth() => 0f;

    public override float getHeight() => height;

    protected override void ReleaseSelf() => height = 0;

    public override void render(float maxWidth, RenderCache cache, ref float x, ref int yline, List<Line> lines,
        float offsetX, float offsetY)
    {
        yline = NextLine(lines, yline);
        x = offsetX;
    }

    /// <summary>An empty line of the font's height; the nodes that follow continue on it.</summary>
    public override void fill(ref Vector2 position, List<Line> lines, float maxWidth, float pixelsPerUnit)
    {
        NextLineX = d_nextLineX * pixelsPerUnit;
        height = font is null ? 0 : FontCache.GetLineHeight(font, (int)(fontSize * pixelsPerUnit), fs, 1) / pixelsPerUnit;
        lines.Add(Line.Take(new Vector2(NextLineX, height)));
    }
}
