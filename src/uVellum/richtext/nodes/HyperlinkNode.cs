/*
 * Gives a text run a second colour while the pointer is over it: enter and leave flip a flag that
 * currentColor reads, then mark the owner for redrawing.
 */
using Engine;

namespace QON;

/// <summary>A text run that reacts to the pointer and carries a link.</summary>
public class HyperlinkNode : TextNode
{
    public bool isEnter;
    public Color hoveColor = Color.Red;
    public string d_link;

    public override Color currentColor => isEnter ? hoveColor : d_color;

    public override bool IsHyText => true;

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
        // A node reused from the pool must not start out hovered.
        isEnter = false;
    }
}
