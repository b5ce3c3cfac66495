namespace QON;

/// <summary>An animated emoticon; its slot is the drawn width plus the cartoon's spacing.</summary>
public class CartoonNode : RectNode
{
    public Cartoon cartoon;

    public override float getWidth() => (int)(width + cartoon.space);

    protected override void ReleaseSelf() => cartoon = null;

    /// <summary>The drawn rectangle leaves half the spacing on each side.</summary>
    public override void OnRectRender(RenderCache cache, Line line, Engine.Rect rect)
    {
        rect.x += cartoon.space / 2;
        rect.width -= cartoon.space;
        cache.cacheCartoon(line, this, cartoon, rect);
    }
}
