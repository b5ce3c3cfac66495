using Engine;

namespace QON;

/// <summary>A picture in a rectangle of its own, outside the line flow.</summary>
public class RectSpriteNode : NodeBase
{
    public Rect rect;
    public ISprite sprite;
    public Color color;

    public void SetSprite(ISprite s)
    {
        sprite = s;
        s?.AddRef();
    }

    public override float getWidth() => rect.width;

    /// <summary>Takes no room in the lines: its rectangle is an exclusion area.</summary>
    public override void fill(ref Vector2 position, List<Line> lines, float maxWidth, float pixelsPerUnit) { }

    /// <summary>Drawn in its own rectangle, outside the lines.</summary>
    public override void render(float maxWidth, RenderCache cache, ref float x, ref int yline, List<Line> lines,
        float offsetX, float offsetY) => cache.cacheSprite(null, this, sprite, rect);

    public override float getHeight() => rect.height;

    protected override void ReleaseSelf()
    {
        ISprite s = sprite;
        sprite = null;
        s?.SubRef();
    }
}
