using Engine;

namespace QON;

/// <summary>A picture that reacts to the pointer and carries a link.</summary>
public class HyperlinkSpriteNode : SpriteNode
{
    public bool isEnter;
    public Color hoveColor = Color.Red;
    public string d_link;

    public override void onMouseEnter()
    {
        isEnter = true;
        owner?.SetRenderDirty();
    }

    public override void onMouseLeave()
    {
        isEnter = false;
        owner?.SetRenderDirty();
    }

    protected override void ReleaseSelf()
    {
        base.ReleaseSelf();
        isEnter = false;
    }
}
