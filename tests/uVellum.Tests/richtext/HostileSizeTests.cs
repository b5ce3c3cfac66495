/*
 * Feeds extreme sizes to the rich text layout by two routes and checks that the work stays
 * bounded. The first route crosses each markup template with each size string, sets the result on
 * a SymbolText and steps the headless engine once. The second builds nodes in code and hands them
 * straight to LineLayout.UpdateTextHeight. Both bound the line count with
 * NodeBase.MaxLinesPastArea, and the markup route also bounds the allocated bytes and wants finite
 * preferred sizes.
 */
using Engine;
using Platform.Headless;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>
/// Markup with absurd sizes, as a player's chat or a server's text may bring, is parsed, laid out, placed and
/// drawn in a 200 x 100 text with lines and memory that follow the text, not the numbers written in it.
/// </summary>
public sealed class HostileSizeTests : IDisposable
{
    private readonly RichTextFixture _fx = new();
    private readonly HeadlessEngine _engine = new(200, 100);
    private readonly SymbolText _text;

    /// <summary>
    /// Field initialisers run before this body, so the fixture and the engine already exist when
    /// the text is put on its canvas.
    /// </summary>
    public HostileSizeTests()
    {
        _text = RichTextFixture.OnCanvas(200, 100, 20);
    }

    /// <summary>
    /// Reverse order of creation: the engine goes first, then the fixture.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// Kept as strings because they are pasted into markup. 3e38 is still a finite float (the limit
    /// is about 3.4e38), but doubling it overflows to infinity.
    /// </summary>
    private static readonly string[] Sizes = { "0", "-5", "NaN", "Infinity", "-Infinity", "1e9", "3e38", "-3e38" };

    /// <summary>
    /// string.Format fills each {0}, so one case uses the same size wherever its template has a
    /// placeholder. A literal brace added here would have to be doubled.
    /// </summary>
    private static readonly string[] Markups =
    {
        // sprites
        "<sprite n=a w={0} h={0}>text beside the picture",
        "<sprite n=a w={0}>text <sprite n=a h={0} t=1>more",
        "<hysprite n=a l=x w={0} h={0}>link <face n=01 w={0} h={0}>face",
        // rectangles (exclusion areas)
        "<RectSprite n=a w=1000 h={0}>text that cannot fit beside the picture",
        "<RectSprite n=a w=400 h={0}>text in a box narrower than the picture",
        "<RectSprite n=a w={0} h=1000>text #u beside #u it",
        "<RectSprite n=a px={0} py={0} w={0} h={0}>text <RectSprite n=a px=0 py=0 w=400 h={0}>again",
        // spaces and positions
        "<pos v={0} t=0>absolute <pos v={0} t=1>relative #x999#y999#z999end",
        "#&99999long text that continues on lines that start far right <pos v={0}>x",
        // offsets and effects
        "<offset x={0} y={0}>wobble #gsteady",
        "<sprite n=a x={0} y={0}> <zsprite n=a ox={0} oy={0}>z",
        "<so c=#000000 x={0} y={0}>shadow</so> <ol c=#FF0000 x={0} y={0}>outline",
    };

    /// <summary>
    /// 12 templates times 8 sizes give 96 cases.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        from m in Markups from s in Sizes select new object[] { string.Format(m, s) };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hostile_sizes_lay_out_in_lines_and_memory_bounded_by_the_text(string markup)
    {
        // This counter only grows and covers this thread alone, so the difference includes memory
        // that was collected in between.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _text.text = markup;
        _engine.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The bound grows with the markup's length and not with its sizes: 40 characters allow 41
        // + MaxLinesPastArea lines.
        Assert.InRange(_text.TextLines.Count, 1, markup.Length + NodeBase.MaxLinesPastArea + 1);
        // 8L << 20 is 8,388,608 bytes.
        Assert.InRange(allocated, 0, 8L << 20);
        float height = _text.PreferredHeight;
        Assert.True(float.IsFinite(height) && float.IsFinite(_text.PreferredWidth), $"sizes {_text.PreferredWidth} x {height}");
    }

    /// <summary>
    /// The same eight values as floats, each tried in three node set-ups: 24 cases.
    /// </summary>
    public static IEnumerable<object[]> NodeCases()
    {
        float[] values = { 0, -5, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e9f, 3e38f, -3e38f };
        foreach (float v in values)
        {
            yield return new object[] { "area", v };
            yield return new object[] { "piece", v };
            yield return new object[] { "space", v };
        }
    }

    /// <summary>Nodes made by script code rather than markup: no parser stands between them and the layout.</summary>
    [Theory]
    [MemberData(nameof(NodeCases))]
    public void Script_made_nodes_with_hostile_sizes_lay_out_in_bounded_lines(string kind, float v)
    {
        var owner = new LayoutOwner();
        var nodes = new List<NodeBase>();
        switch (kind)
        {
            case "area":
                // One area is wider than the 200 layout with only its height varied; the other
                // takes v for position and size alike.
                nodes.Add(new RectSpriteNode { owner = owner, rect = new Rect(0, 0, 1000, v) });
                nodes.Add(new RectSpriteNode { owner = owner, rect = new Rect(v, v, v, v) });
                break;
            case "piece":
                // The area blocks the full width for a huge height, so the piece of height v and
                // widths 10, v, 10 has to be placed against it.
                nodes.Add(new RectSpriteNode { owner = owner, rect = new Rect(0, 0, 1000, 1e9f) });
                nodes.Add(new FixedNode(owner, v, 10, v, 10));
                break;
            default:
                // 150 of the 200 are blocked at nearly every height, which leaves 50 for the
                // spaces and the position node.
                nodes.Add(new RectSpriteNode { owner = owner, rect = new Rect(0, 0, 150, 3e38f) });
                nodes.Add(new XSpaceNode { owner = owner, d_offset = v });
                nodes.Add(new YSpaceNode { owner = owner, d_offset = v, d_bNewLine = true });
                nodes.Add(new SetPosNode { owner = owner, type = TypePosition.Absolute, d_value = v });
                break;
        }
        // Five ordinary elements, 10 high and 10 wide, follow in each set-up, so the layout has to
        // carry on after the extreme nodes.
        nodes.Add(new FixedNode(owner, 10, 10, 10, 10, 10, 10));
        var lines = new List<Line>();
        LineLayout.UpdateTextHeight(nodes, lines, owner.around, 200, 1, 10);
        Assert.InRange(lines.Count, 1, 4 * (NodeBase.MaxLinesPastArea + 8));
    }
}
