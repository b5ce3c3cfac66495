/*
 * Checks small node behaviours that need no layout pass: key prefixes, the cartoon slot's width,
 * hover state with its redraw requests, the empty owner's answers and the anchor mapping. The
 * hover test reads LayoutOwner.Dirty, which goes on counting across all nodes given the same
 * owner.
 */
using Engine;
using QON;

namespace uVellum.Tests.richtext;

public sealed class NodeTests
{
    [Fact]
    public void Key_prefix_separates_blinking_and_moving_nodes()
    {
        var n = new XSpaceNode { d_bBlink = true, d_bOffset = true, d_rectOffset = Rect.MinMaxRect(-2, -4, 2, 4) };
        // The flags and the offset rectangle are packed into one long. A plain node gives 0, so
        // another bit layout in keyPrefix would fail on these exact values.
        Assert.Equal(-1133445120L, n.keyPrefix);
        Assert.Equal(0L, new XSpaceNode().keyPrefix);
        Assert.Equal(0x4000L, new TextNode { d_bDynStrickout = true, d_bDynUnderline = true }.keyPrefix);
    }

    [Fact]
    public void Cartoon_slot_adds_its_spacing()
    {
        var c = new CartoonNode { cartoon = new Cartoon(), width = 20.4f };
        // No spacing is set here, so the step from 20.4 to the whole number 22 comes from the new
        // Cartoon's defaults and from getWidth itself.
        Assert.Equal(22f, c.getWidth());
    }

    [Fact]
    public void Hyperlink_hover_switches_colour_and_asks_for_a_redraw()
    {
        var owner = new LayoutOwner();
        var h = new HyperlinkNode { owner = owner, d_color = Color.Blue };
        Assert.Equal(Color.Blue, h.currentColor);
        h.onMouseEnter();
        Assert.Equal(Color.Red, h.currentColor);
        Assert.Equal(1, owner.Dirty);
        h.onMouseLeave();
        Assert.Equal(Color.Blue, h.currentColor);
        Assert.Equal(2, owner.Dirty);
        // Same owner as before, so the count goes on from 2: enter and leave bring it to 4.
        var sprite = new HyperlinkSpriteNode { owner = owner };
        sprite.onMouseEnter();
        Assert.True(sprite.isEnter);
        sprite.onMouseLeave();
        Assert.False(sprite.isEnter);
        Assert.Equal(4, owner.Dirty);
        // A plain text node has no hover look, so entering it must not ask for a redraw.
        new TextNode { owner = owner }.onMouseEnter();
        Assert.Equal(4, owner.Dirty);
    }

    [Fact]
    public void Empty_owner_gives_no_draw_and_no_spacing()
    {
        var owner = new EmptyOwner();
        // The callback throws, so the test also fails if GetDraw ever runs it.
        Assert.Null(owner.GetDraw(DrawType.Default, 1, (_, _) => throw new InvalidOperationException(), null));
        Assert.Equal(0f, owner.GetWordSpacing(Font.Default));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.UpperCenter, TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.UpperRight, TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleLeft, TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.MiddleCenter, TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.MiddleRight, TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerLeft, TextAnchor.LowerLeft)]
    [InlineData(TextAnchor.LowerCenter, TextAnchor.LowerLeft)]
    [InlineData(TextAnchor.LowerRight, TextAnchor.LowerLeft)]
    [InlineData((TextAnchor)9, TextAnchor.MiddleCenter)]
    [InlineData((TextAnchor)(-1), TextAnchor.MiddleCenter)]
    public void Text_anchor_switches_by_row(TextAnchor anchor, TextAnchor expected)
    {
        // The column is dropped: the upper and lower rows become left, the middle row becomes
        // centre. The values 9 and -1 lie outside the enum and take the middle result.
        Assert.Equal(expected, RenderCache.TextData.SwitchTextAnchor(anchor));
    }
}
