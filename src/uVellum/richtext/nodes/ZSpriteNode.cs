namespace QON;

/// <summary>A picture drawn moved by an offset.</summary>
public class ZSpriteNode : SpriteNode
{
    public int ox;
    public int oy;

    /// <summary>Drawn moved by its offsets; takes its width in the layout pass but does not move the pen here.</summary>
    public override void render(float maxWidth, RenderCache cache, ref float x, ref int yline, List<Line> lines,
        float offsetX, float offsetY)
    {
        var rect = new Engine.Rect(x + ox, LineTop(lines, yline, offsetY) + oy, getWidth(), getHeight());
        OnRectRender(cache, lines[yline], rect);
    }
}
