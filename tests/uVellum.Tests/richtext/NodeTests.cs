using Engine;
using QON;

namespace uVellum.Tests.richtext;

public sealed class NodeTests
{
    [Fact]
    public void Key_prefix_separates_blinking_and_moving_nodes()
    {
        var n = new XSpaceNode { d_bBlink = true, d_bOffset = true, d_rectOffset = Rect.MinMaxRect(-2, -4, 2, 4) };
        Assert.Equal(-1133445120L, n.keyPrefix);
        Assert.Equal(0L, new XSpaceNode().keyPrefix);
        Assert.Equal(0x4000L, new TextNode { d_bDynStrickout = true, d_bDynUnderline = true }.keyPrefix);
    }

    [Fact]
    public void Cartoon_slot_adds_its_spacing()
    {
        var c = new CartoonNode { cartoon = new Cartoon(), width = 20.4f };
        Assert.Equal(22f, c.getWidth());
    }

    [Fact]
    public void Hyperlink_hover_switches_colour()
    {
        var h = new HyperlinkNode { d_color = Color.Blue };
        Assert.Equal(Color.Blue, h.currentColor);
        h.onMouseEnter();
        Assert.Equal(Color.Red, h.currentColor);
        h.onMouseLeave();
        Assert.Equal(Color.Blue, h.currentColor);
    }
}
