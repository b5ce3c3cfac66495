/*
 * Checks what a RenderCache stores and draws. Most placement tests go through Place: the parser
 * turns markup into nodes, LineLayout.UpdateTextHeight fills _lines, and LineLayout.UpdateRender
 * writes one record per placed piece into the cache, which the test reads by index. The drawing
 * tests skip that path and hand records to the cache themselves, then count or measure the
 * vertices. All of it depends on the static font service, so each test installs the TrueType one
 * and restores the previous one afterwards.
 */
using Engine;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>Placement, vertices and hit tests with the built-in font read from its TrueType data.</summary>
public sealed class RenderCacheTests : IDisposable
{
    private readonly RichTextFixture _fx = new();
    private readonly IFontService _previous = Font.Service;
    private readonly LayoutOwner _owner = new();
    private readonly List<Line> _lines = new();
    private readonly VertexHelper _vh = new();

    public RenderCacheTests()
    {
        Font.Service = new Engine.Media.TrueTypeFontService();
        // Cleared here and again in Dispose, so that nothing cached under one font service is used
        // under the other.
        FontCache.Clear();
        _owner.renderCache = new RenderCache(_owner);
    }

    public void Dispose()
    {
        _owner.renderCache.Release();
        Font.Service = _previous;
        FontCache.Clear();
        _fx.Dispose();
    }

    /// <summary>
    /// The order matters: UpdateRender reads the lines that UpdateTextHeight has just filled in,
    /// and both get the same width so that their wraps agree.
    /// </summary>
    private List<NodeBase> Place(string markup, float width)
    {
        var list = new List<NodeBase>();
        new TextParser().parser(_owner, markup, RichTextFixture.Style(), list, null);
        LineLayout.UpdateTextHeight(list, _lines, _owner.around, width, 1, 0);
        LineLayout.UpdateRender(list, _lines, _owner.renderCache, width);
        return list;
    }

    [Fact]
    public void Runs_are_placed_side_by_side_and_a_link_is_hit()
    {
        // The link's visible text is "link" and its target is "go", so there are two runs and two
        // records.
        List<NodeBase> nodes = Place("ab#hlink{go}#h", 500);
        RenderCache cache = _owner.renderCache;
        Assert.Equal(2, cache.Count);
        float abWidth = nodes[0].getWidth();
        Assert.Equal(0f, cache[0].rect.x);
        Assert.Equal(abWidth, cache[1].rect.x);
        Rect r = cache[1].rect;
        RenderCache.BaseData hit = cache.Get(new Vector2(r.x + 1, r.y + r.height / 2));
        Assert.Same(nodes[1], hit.node);
        Assert.Equal("go", ((HyperlinkNode)hit.node).d_link);
        // A point 50 units past the end of the last run lies on the line but in no record, and
        // gives null.
        Assert.Null(cache.Get(new Vector2(r.x + r.width + 50, r.y + 1)));
    }

    [Fact]
    public void Wrapped_runs_get_one_record_per_line()
    {
        Place("aaaa bbbb cccc", 60);
        RenderCache cache = _owner.renderCache;
        Assert.True(cache.Count >= 2);
        // The small margin allows for rounding when glyph widths are summed.
        Assert.All(Enumerable.Range(0, cache.Count), i => Assert.True(cache[i].rect.XMax <= 60.001f));
        Assert.Same(_lines[1], cache[1].line);
        // The y of a line is its height, not its position, so the second line starts at the height
        // of the first.
        Assert.Equal(_lines[0].y, cache[1].rect.y);
    }

    [Fact]
    public void Every_piece_of_a_long_text_is_placed_at_the_top_of_its_line()
    {
        // 80,000 lines: placement must stay linear in the lines (a sum over the lines above per piece would not end).
        const int pairs = 40_000;
        Place(string.Concat(Enumerable.Repeat("ab\n<sprite n=a>\n", pairs)), 500);
        RenderCache cache = _owner.renderCache;
        // Each pair gives two pieces on two lines. The last line break opens one more, empty line,
        // hence 80,000 records and 80,001 lines.
        Assert.Equal(2 * pairs, cache.Count);
        Assert.Equal(2 * pairs + 1, _lines.Count);
        float top = 0;
        // top is the sum of the heights of the lines above, kept up as the loop goes. The sums are
        // compared exactly, without a tolerance.
        for (int i = 0; i < cache.Count; i++)
        {
            if (cache[i].rect.y != top || !ReferenceEquals(_lines[i], cache[i].line))
                Assert.Fail($"piece {i} at y {cache[i].rect.y} on another line, expected line {i} at {top}");
            top += _lines[i].y;
        }
        // The loop has added the height of every line that holds a piece; the empty last line
        // completes the total.
        Assert.Equal(LineLayout.getNodeHeight(_lines), top + _lines[^1].y);
    }

    [Fact]
    public void A_wrap_past_the_last_line_starts_at_its_bottom()
    {
        // Laid out wide (one line), placed narrow: the wrapped runs have no line of their own.
        var list = new List<NodeBase>();
        new TextParser().parser(_owner, "aaaaaa", RichTextFixture.Style(), list, null);
        LineLayout.UpdateTextHeight(list, _lines, _owner.around, 500, 1, 0);
        Assert.Single(_lines);
        // Room for 2.5 letters takes two per row, so "aaaaaa" breaks into three runs although the
        // layout knows one line. The first run sits at 0, and the other two share the bottom of
        // that line instead of moving further down.
        float letter = list[0].getWidth() / 6;
        LineLayout.UpdateRender(list, _lines, _owner.renderCache, letter * 2.5f);
        RenderCache cache = _owner.renderCache;
        Assert.Equal(3, cache.Count);
        Assert.Equal(new[] { 0f, _lines[0].y, _lines[0].y }, Enumerable.Range(0, 3).Select(i => cache[i].rect.y));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Same(_lines[0], cache[i].line));
    }

    [Fact]
    public void Underline_is_a_quad_as_long_as_the_run_below_the_baseline()
    {
        var node = new TextNode { owner = _owner, d_text = "ab", d_font = Font.Default, d_fontSize = 10, d_bUnderline = true, d_color = Color.White };
        var line = new Line(new Vector2(30, 20));
        var cache = _owner.renderCache;
        cache.cacheText(line, node, "ab", new Rect(0, 0, 30, 20));
        var area = new Rect(0, 0, 100, 100);
        cache.RenderVertices(_vh, area, new Vector2(0, 0), 2);
        var verts = new List<UIVertex>();
        _vh.GetUIVertexStream(verts);
        // Two glyphs and the underline make three quads, and the stream spells each out as two
        // triangles of three vertices, so the first 12 vertices belong to the letters.
        Assert.Equal(3 * 6, verts.Count);
        // The underline is the last quad: 30 long, 2 units per pixel at ppu 2 make it 1 thick, 2 below the baseline.
        UIVertex[] q = verts.Skip(12).ToArray();
        float baseline = area.height - (0 + 20);
        // The six vertices of a quad share two x and two y values, so the distinct sorted ones are
        // its edges. The baseline is 100 - 20 = 80, which puts the underline between 77 and 78.
        // Its length is the 30 of the cached rectangle, not the ink of the letters.
        float[] xs = q.Select(v => v.position.x).Distinct().OrderBy(v => v).ToArray();
        float[] ys = q.Select(v => v.position.y).Distinct().OrderBy(v => v).ToArray();
        Assert.Equal(new[] { 0f, 30f }, xs);
        Assert.Equal(new[] { baseline - 3, baseline - 2 }, ys);
    }

    [Fact]
    public void Transparent_run_draws_nothing_and_strike_out_adds_a_quad()
    {
        var cache = _owner.renderCache;
        var line = new Line(new Vector2(30, 20));
        // The clear run also asks for an underline, to show that a transparent colour drops the
        // line as well as the glyphs.
        var clear = new TextNode { owner = _owner, d_font = Font.Default, d_fontSize = 10, d_bUnderline = true, d_color = Color.Clear };
        cache.cacheText(line, clear, "ab", new Rect(0, 0, 30, 20));
        var struck = new TextNode { owner = _owner, d_font = Font.Default, d_fontSize = 10, d_bStrickout = true, d_color = Color.Red };
        cache.cacheText(line, struck, "a", new Rect(0, 0, 10, 20));
        cache.RenderVertices(_vh, new Rect(0, 0, 100, 100), new Vector2(0, 0), 1);
        // Only the red run is left: four vertices for "a" and four for its strike-out.
        Assert.Equal(8, _vh.CurrentVertCount);
        Assert.Single(cache.Materials);
    }

    /// <summary>
    /// The sprite is 10 high in a line of 20, and y grows downwards. Its lower edge is at 20 at the
    /// bottom, at 5 + 10 = 15 in the centre and at 10 at the top.
    /// </summary>
    [Theory]
    [InlineData(LineAlignment.Bottom, 20f)]
    [InlineData(LineAlignment.Center, 15f)]
    [InlineData(LineAlignment.Top, 10f)]
    public void Sprite_sits_in_its_line_by_alignment(LineAlignment alignment, float bottom)
    {
        var node = new SpriteNode { owner = _owner, lineAlignment = alignment };
        var cache = _owner.renderCache;
        cache.cacheISprite(new Line(new Vector2(10, 20)), node, _fx.Sprites["a"], new Rect(0, 0, 10, 10));
        Assert.Equal(bottom, cache[0].GetStartLeftBottom(1).y);
        // A cached sprite holds one reference until Release gives it back. Dispose then calls
        // Release again, on a cache already emptied.
        Assert.Equal(1, _fx.Sprites["a"].Refs);
        cache.Release();
        Assert.Equal(0, _fx.Sprites["a"].Refs);
    }
}
