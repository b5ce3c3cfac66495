namespace QON;

/// <summary>An animated emoticon; its slot is the drawn width plus the cartoon's spacing.</summary>
public class CartoonNode : RectNode
{
    public Cartoon cartoon;

    public override float getWidth() => (int)(width + cartoon.space);

    protected override void ReleaseSelf() => cartoon = null;
}
