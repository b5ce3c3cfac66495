/*
 * Checks line breaking, alignment, exclusion areas and size sums with nodes whose widths are
 * known. Most tests call Layout, which refills the shared _lines through
 * LineLayout.UpdateTextHeight and returns the lines as text, for example "20x12 | 20x12". Nodes
 * and layout share one LayoutOwner, so a setting changed on it affects the rest of that test.
 */
using Engine;
using QON;

namespace uVellum.Tests.richtext;

public sealed class LineLayoutTests : IDisposable
{
    private readonly RichTextFixture _fx = new();
    private readonly LayoutOwner _owner = new();
    private readonly List<Line> _lines = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Each line is written as width x height, from its x and y. The same list goes into each pass,
    /// so a second call in one test also checks that old lines are replaced.
    /// </summary>
    private string Layout(float width, params NodeBase[] nodes)
    {
        LineLayout.UpdateTextHeight(nodes.ToList(), _lines, _owner.around, width, 1, _owner.minLineHeight);
        return string.Join(" | ", _lines.Select(l => $"{l.x}x{l.y}"));
    }

    [Fact]
    public void Characters_break_at_the_right_edge()
    {
        // Two elements make 20; a third would reach 30, past the edge at 25.
        Assert.Equal("20x12 | 20x12", Layout(25, new FixedNode(_owner, 12, 10, 10, 10, 10)));
    }

    [Fact]
    public void A_word_that_does_not_fit_moves_whole_and_a_too_wide_word_breaks()
    {
        var picture = new FixedNode(_owner, 30, 60);
        var word = new FixedNode(_owner, 12).Word(10, 10, 10);
        // 60 + 30 is 90, past 80, so the word moves down whole and the first line keeps the
        // picture's height of 30.
        Assert.Equal("60x30 | 30x12", Layout(80, picture, word));
        var wide = new FixedNode(_owner, 12).Word(30, 30, 30);
        // The word is 90 wide and fits no line of 70, so it splits after 60. Replace rewrites a
        // first line of 5x12 to 0x0 before the comparison.
        Assert.Equal("0x0 | 60x12 | 30x12", Layout(70, new FixedNode(_owner, 12, 5), wide).Replace("5x12", "0x0"));
    }

    [Fact]
    public void Continued_lines_start_at_the_next_line_x()
    {
        var first = new FixedNode(_owner, 10, 30);
        var run = new FixedNode(_owner, 10, 10, 10, 10, 10, 10) { d_nextLineX = 20 };
        // 30 plus four elements fills 70. The fifth starts the next line at x 20 and ends at 30,
        // so a line's width includes its starting x.
        Assert.Equal("70x10 | 30x10", Layout(70, first, run));
        Assert.Equal(20f, run.NextLineX);
    }

    [Fact]
    public void Text_flows_around_an_exclusion_area()
    {
        var area = new RectSpriteNode { owner = _owner, rect = new Rect(0, 0, 50, 10) };
        var node = new FixedNode(_owner, 10, 10);
        Layout(200, area, node);
        // 50 for the area and 10 for the element make 60; the other 5 are added by the layout.
        Assert.Equal(65f, _lines[0].x);
    }

    [Fact]
    public void A_zero_height_piece_blocked_to_the_edge_does_not_loop()
    {
        // The area covers y from -5 to 5 and is wider than the line, so nothing fits beside it at
        // y 0. A piece without height gives no step downwards of its own, so the layout must still
        // find a way to end. Returning at all is the main check here.
        var area = new RectSpriteNode { owner = _owner, rect = new Rect(0, -5, 500, 10) };
        Layout(100, area, new SetPosNode { owner = _owner, type = TypePosition.Absolute }, new XSpaceNode { owner = _owner, d_offset = 0 });
        Assert.NotEmpty(_lines);
        var zeroHigh = new FixedNode(_owner, 0, 10);
        Layout(100, area, zeroHigh);
        Assert.NotEmpty(_lines);
    }

    [Theory]
    [InlineData(Anchor.UpperCenter, 0, 20)]
    [InlineData(Anchor.MiddleRight, 0, 40)]
    [InlineData(Anchor.LowerLeft, 0, 0)]
    [InlineData(Anchor.UpperLeft, 15, 15)]
    [InlineData(Anchor.Null, 0, 20)]
    public void Alignment_shifts_a_line(Anchor anchor, float lineX, float expected)
    {
        // The owner's anchor counts only in the Null case, which falls back to it: (100 - 60) / 2
        // = 20. Right alignment gives 100 - 60 = 40, and left alignment keeps the line's own x, 15
        // in one case.
        _owner.anchor = Anchor.MiddleCenter;
        Assert.Equal(expected, NodeBase.AlignedFormatting(_owner, anchor, 100, 60, lineX));
    }

    [Fact]
    public void Empty_line_between_two_runs_takes_the_font_height_later()
    {
        List<NodeBase> nodes = _fx.Parse("ab\n\ncd");
        foreach (NodeBase n in nodes)
            n.owner = _owner;
        LineLayout.UpdateTextHeight(nodes, _lines, _owner.around, 500, 1, 0);
        Assert.Equal(3, _lines.Count);
        // The empty line has no height while the minimum is 0; the second pass, with a minimum of
        // 30, lifts all three lines.
        Assert.Equal(0f, _lines[1].y);
        Assert.True(_lines[2].y > 0);
        LineLayout.UpdateTextHeight(nodes, _lines, _owner.around, 500, 1, 30);
        Assert.All(_lines, l => Assert.True(l.y >= 30));
    }

    [Theory]
    [InlineData(TypePosition.Relative, 0.5f, 100f)]
    [InlineData(TypePosition.Absolute, 30f, 30f)]
    public void Position_node_moves_x(TypePosition type, float value, float expected)
    {
        var pos = new SetPosNode { owner = _owner, type = type, d_value = value };
        float x = 7;
        // Relative takes a share of the width, 0.5 * 200 = 100, while Absolute takes the value
        // itself. The starting 7 is dropped in both.
        pos.AlterX(ref x, 200);
        Assert.Equal(expected, x);
    }

    [Fact]
    public void Sizes_for_the_engine_layout()
    {
        var a = new FixedNode(_owner, 10, 30);
        var b = new FixedNode(_owner, 10, 40);
        b.setNewLine(true);
        var c = new FixedNode(_owner, 10, 50);
        Layout(60, a, b, c);
        // b ends its line, so the widths are 30 + 40 = 70 and 50, and the wider one counts. The
        // layout width of 60 plays no part in this sum.
        Assert.Equal(70f, LineLayout.getNodeWidth(new List<NodeBase> { a, b, c }));
        Assert.Equal(LineLayout.getNodeHeight(_lines), _lines.Sum(l => l.y));
    }

    [Fact]
    public void Lines_of_a_new_pass_start_without_glyph_bounds()
    {
        Layout(25, new FixedNode(_owner, 12, 10, 10, 10, 10));
        // Bounds left on the lines would show up after the second pass if it reused Line objects
        // without clearing them.
        foreach (Line l in _lines)
        {
            l.minY = -3;
            l.maxY = 9;
        }
        Assert.Equal("20x12 | 20x12", Layout(25, new FixedNode(_owner, 12, 10, 10, 10, 10)));
        Assert.All(_lines, l => Assert.Equal((0f, 0f), (l.minY, l.maxY)));
    }
}
