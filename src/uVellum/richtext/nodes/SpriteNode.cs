namespace QON;

/// <summary>A picture; holds one reference on its sprite while it has it.</summary>
public class SpriteNode : RectNode
{
    public ISprite sprite;

    public void SetSprite(ISprite s)
    {
        sprite = s;
        s?.AddRef();
    }

    protected override void ReleaseSelf()
    {
        ISprite s = sprite;
        sprite = null;
        s?.SubRef();
    }

    public override void OnRectRender(RenderCache cache, Line line, Engine.Rect rect) =>
        cache.cacheISprite(line, this, sprite, rect);
}
