/*
 * Measures text runs and breaks them into lines with real glyph metrics, then checks that node
 * sizes and pooled lists don't outlive their text. The constructor swaps the process-wide font
 * service and clears the font cache, and disposal reverses both, so cached metrics never mix
 * between services. Tests either build a node by hand and call UpdateWidthList, or parse markup
 * and run LineLayout over the nodes. The owner supplies word spacing and the segmenter that
 * decides whether widths come per character or per word.
 */
using Engine;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>Text runs measured and laid out with the built-in font read from its TrueType data.</summary>
public sealed class TextMeasureTests : IDisposable
{
    private readonly RichTextFixture _fx = new();
    /// <summary>
    /// Read by the initializer, before the constructor body replaces the service, so disposal can
    /// put it back.
    /// </summary>
    private readonly IFontService _previous = Font.Service;
    private readonly LayoutOwner _owner = new();

    public TextMeasureTests()
    {
        Font.Service = new Engine.Media.TrueTypeFontService();
        // Clearing must follow the swap; otherwise advances cached from the previous service could
        // answer for the new one.
        FontCache.Clear();
    }

    public void Dispose()
    {
        Font.Service = _previous;
        FontCache.Clear();
        _fx.Dispose();
    }

    /// <summary>
    /// Builds the node directly, without parser or pool, so only the fields set here affect the
    /// measurement.
    /// </summary>
    private TextNode Run(string text, int size)
    {
        var n = new TextNode { owner = _owner, d_text = text, d_font = Font.Default, d_fontSize = size };
        return n;
    }

    [Fact]
    public void Width_is_the_sum_of_advances_plus_spacing()
    {
        TextNode n = Run("ab", 20);
        n.UpdateWidthList(out List<NodeBase.Element> widths, 1);
        float a = FontCache.GetAdvance(Font.Default, 20, FontStyle.Normal, 'a');
        float b = FontCache.GetAdvance(Font.Default, 20, FontStyle.Normal, 'b');
        // With no segmenter set, each character is its own element.
        Assert.Equal(new float[] { a, b }, widths.Select(e => e.totalWidth));
        Assert.Equal(a + b, n.size.x);
        _owner.WordSpacing = -1;
        n.UpdateWidthList(out widths, 1);
        // Spacing is added to each character, the last included, so a spacing of -1 makes "ab" 2
        // units narrower in total.
        Assert.Equal(new float[] { a - 1, b - 1 }, widths.Select(e => e.totalWidth));
    }

    [Fact]
    public void Pixel_size_follows_the_units_factor()
    {
        // With a factor of 2, size 14 is measured at 28 pixels and the result halved, which can
        // differ from measuring at 14 because of rounding.
        TextNode n = Run("a", 14);
        n.UpdateWidthList(out List<NodeBase.Element> widths, 2);
        Assert.Equal(FontCache.GetAdvance(Font.Default, 28, FontStyle.Normal, 'a') / 2f, widths[0].totalWidth);
        Assert.Equal(FontCache.GetLineHeight(Font.Default, 28, FontStyle.Normal, 1) / 2f, n.size.y);
    }

    [Fact]
    public void Line_height_is_near_the_font_line_metrics()
    {
        int h = FontCache.GetLineHeight(Font.Default, 20, FontStyle.Normal, 1);
        float expected = Font.Default.GetLineMetrics(20).LineHeight;
        Assert.InRange(h, expected - 2, expected + 1);
    }

    [Fact]
    public void Golden_layout_of_a_mixed_text()
    {
        // Splits text into words, so lines break between words instead of inside them.
        _owner.elementSegment = ESFactory.Get("Default");
        var list = new List<NodeBase>();
        var style = RichTextFixture.Style();
        new TextParser().parser(_owner, "The quick brown fox #Rjumps#n over the lazy dog.", style, list, null);
        var lines = new List<Line>();
        LineLayout.UpdateTextHeight(list, lines, _owner.around, 160, 1, 0);
        // Four lines, each as width x height, within the limit of 160. The colour change splits
        // the text into three nodes, so lines are put together across runs. The invariant culture
        // keeps the decimal point on any machine.
        Assert.Equal("103.4x23|106x23|157.3x23|90.5x23", string.Join("|", lines.Select(l => l.x.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "x" + l.y)));
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(false, "")]
    [InlineData(true, null)]
    public void A_text_node_without_text_has_no_size(bool release, string text)
    {
        var n = new HyperlinkNode { owner = _owner, d_text = "hello world", d_font = Font.Default, d_fontSize = 20 };
        n.UpdateWidthList(out _, 1);
        // A real size has to be there first, or the zeros below would prove nothing about stale
        // values.
        Assert.True(n.size.x > 0 && n.size.y > 0);
        if (release)
        {
            n.Release();
            Assert.Equal((0f, 0f), (n.getWidth(), n.getHeight()));
            // The font is set again so that the missing text, not a missing font, is what the next
            // measurement meets.
            n.d_font = Font.Default;
        }
        n.d_text = text;
        n.UpdateWidthList(out List<NodeBase.Element> widths, 1);
        Assert.Empty(widths);
        Assert.Equal((0f, 0f), (n.getWidth(), n.getHeight()));
    }

    [Fact]
    public void A_pooled_link_node_keeps_no_size_from_an_earlier_text()
    {
        var lines = new List<Line>();
        // Fills the node pool with link nodes that have been measured with text, so the textless
        // link parsed below is likely to be one of them.
        for (int i = 0; i < 20; i++)
        {
            var used = new List<NodeBase>();
            new TextParser().parser(_owner, "#hhello world#h", RichTextFixture.Style(), used, null);
            LineLayout.UpdateTextHeight(used, lines, null, 500, 1, 0);
            used.ForEach(x => x.Release());
        }
        var list = new List<NodeBase>();
        new TextParser().parser(_owner, "<hy l=x>", RichTextFixture.Style(), list, null);
        LineLayout.UpdateTextHeight(list, lines, null, 500, 1, 0);
        NodeBase link = Assert.Single(list);
        Assert.Equal((0f, 0f), (link.getWidth(), link.getHeight()));
        Assert.Equal(0f, LineLayout.getNodeWidth(list));
        list[0].Release();
    }

    [Fact]
    public void Width_lists_of_words_go_back_to_the_list_pool()
    {
        _owner.elementSegment = ESFactory.Get("Default");
        TextNode n = Run("hello world", 20);
        n.UpdateWidthList(out List<NodeBase.Element> widths, 1);
        List<float>[] first = widths.Select(e => e.widthList).ToArray();
        // One element per word: "hello " keeps its trailing space and has 6 characters, "world"
        // has 5.
        Assert.Equal(2, first.Length);
        Assert.All(first, Assert.NotNull);
        // Measuring again gives the lists back before taking new ones: the same two come out.
        n.UpdateWidthList(out widths, 1);
        // List<float> compares by reference, so equal sets mean the very same list objects, in
        // whatever order.
        Assert.Equal(first.ToHashSet(), widths.Select(e => e.widthList).ToHashSet());
        Assert.Equal(new[] { 6, 5 }, widths.Select(e => e.count));
        n.Release();
        Assert.Empty(n.d_widthList);
        List<float> a = ListPool<float>.Get(), b = ListPool<float>.Get();
        // The lists just released are the next ones the pool hands out, and they must come back
        // empty.
        Assert.Subset(first.ToHashSet(), new HashSet<List<float>> { a, b });
        Assert.Empty(a);
        Assert.Empty(b);
        ListPool<float>.Release(a);
        ListPool<float>.Release(b);
    }
}
