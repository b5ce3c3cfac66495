namespace QON;

/// <summary>A picture drawn moved by an offset.</summary>
public class ZSpriteNode : SpriteNode
{
    public int ox;
    public int oy;
}
