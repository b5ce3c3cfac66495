/*
 * Renders text with a TrueType font service and measures the ink on screen to check underlines,
 * alignment, the gap between runs and clicks on links. Most tests set the markup, step the engine
 * once and ask Columns where pixels of a given colour begin and end. Rows count upwards from the
 * bottom. The font service and the font cache are static, so the constructor swaps them in before
 * the text is created and Dispose restores them.
 */
using Engine;
using Engine.EventSystems;
using Platform.Headless;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>
/// Layout, glyphs, lines and hit rectangles agree on each character's width, read from the pixels of a headless
/// frame: a 200 x 60 text at the left of a 300 x 60 screen.
/// </summary>
public sealed class GlyphGeometryTests : IDisposable
{
    /// <summary>
    /// The box is narrower than the screen, so ink that runs past its right edge is still visible
    /// to the tests.
    /// </summary>
    private const int ScreenWidth = 300, Height = 60, BoxWidth = 200;
    private readonly RichTextFixture _fx = new();
    private readonly IFontService _previous = Font.Service;
    private readonly HeadlessEngine _engine = new(ScreenWidth, Height);
    private readonly SymbolText _text;

    public GlyphGeometryTests()
    {
        // The window's font service: real glyph shapes, advances with fractions, no glyph for an emoji.
        Font.Service = new Engine.Media.TrueTypeFontService();
        FontCache.Clear();
        _text = RichTextFixture.OnCanvas(BoxWidth, Height, 24);
        // No letter spacing: a negative one draws glyphs closer than their ink is wide, on purpose.
        _text.wordSpacing = 0;
    }

    public void Dispose()
    {
        _engine.Dispose();
        Font.Service = _previous;
        FontCache.Clear();
        _fx.Dispose();
    }

    /// <summary>
    /// A pixel with all its channels at 100 or below counts as dark, which leaves out the faint
    /// rims of smoothed glyphs.
    /// </summary>
    private static bool Lit(Color32 c) => c.r > 100 || c.g > 100 || c.b > 100;

    private static bool Red(Color32 c) => c.r > 100 && c.g < 60;

    private static bool Green(Color32 c) => c.g > 100 && c.r < 60;

    /// <summary>The leftmost and rightmost columns with a matching pixel in the rows given (all rows by default).</summary>
    private (int Min, int Max) Columns(Func<Color32, bool> match, int y0 = 0, int y1 = Height)
    {
        // Without any match the result is (int.MaxValue, int.MinValue), so max > min tells a
        // caller that something was found.
        int min = int.MaxValue, max = int.MinValue;
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < ScreenWidth; x++)
                if (match(_engine.Renderer.GetPixel(x, y)))
                {
                    min = Math.Min(min, x);
                    max = Math.Max(max, x);
                }
        return (min, max);
    }

    private int LitInRow(int y)
    {
        int n = 0;
        for (int x = 0; x < ScreenWidth; x++)
            if (Lit(_engine.Renderer.GetPixel(x, y)))
                n++;
        return n;
    }

    /// <summary>
    /// Long rows of narrow or wide letters let a small width error per character add up until it
    /// exceeds the tolerance.
    /// </summary>
    [Theory]
    [InlineData("#ulllllllllllllllllll#u")]
    [InlineData("#uMMMMMMM#u")]
    [InlineData("#uwide words here#u")]
    public void An_underline_spans_the_ink_of_its_run(string markup)
    {
        _text.text = markup;
        _engine.Step();
        // The underline is taken to be the row with the most lit pixels; on a tie MaxBy returns
        // the first, which is the lowest.
        int lineRow = Enumerable.Range(0, Height).MaxBy(LitInRow);
        (int lineMin, int lineMax) = Columns(Lit, lineRow, lineRow + 1);
        // The glyphs' ink above the line.
        (int inkMin, int inkMax) = Columns(Lit, lineRow + 3, Height);
        // At either end the line may reach up to three pixels past the ink or stop one short of
        // it.
        Assert.InRange(lineMax, inkMax - 1, inkMax + 3);
        Assert.InRange(lineMin, inkMin - 3, inkMin + 1);
    }

    [Theory]
    [InlineData("right aligned text")]
    [InlineData("llllllllllllllllllllll")]
    [InlineData("#Rred#n and #Ggreen#n runs")]
    public void Right_aligned_ink_stays_inside_the_box(string markup)
    {
        _text.Alignment = TextAnchor.UpperRight;
        _text.text = markup;
        _engine.Step();
        (int _, int max) = Columns(Lit);
        // The last lit column must lie between 194 and 199: inside the box, yet close to its edge.
        Assert.InRange(max, BoxWidth - 6, BoxWidth - 1);
    }

    [Theory]
    [InlineData("oooooo#Goooooo")]
    [InlineData("llllllllll#Gllllllllll")]
    [InlineData("orange#G lime")]
    public void Neighbouring_runs_do_not_overlap(string markup)
    {
        _text.text = markup;
        _engine.Step();
        (int _, int whiteMax) = Columns(c => Lit(c) && !Green(c));
        (int greenMin, int _) = Columns(Green);
        Assert.True(whiteMax < greenMin, $"white ink ends at {whiteMax}, green starts at {greenMin}");
    }

    [Theory]
    [InlineData("go #h#Rshop{buy}#h")]
    [InlineData("#h#Rwwwwwww{buy}#h and more")]
    [InlineData("a long line of text then #h#Rlink{buy}#h")]
    public void The_first_and_last_ink_columns_of_a_link_take_the_click(string markup)
    {
        SymbolTextEvent events = _text.SceneObject.AddComponent<SymbolTextEvent>();
        var clicks = new List<string>();
        // A node that is not a hyperlink adds null to the list, so a click on the wrong node fails
        // the comparison below.
        events.OnClick.AddListener(n => clicks.Add((n as HyperlinkNode)?.d_link));
        _text.text = markup;
        _engine.Step();
        (int min, int max) = Columns(Red);
        Assert.True(max > min, "link drawn");
        // The row is chosen where the last column is red and then used for the first column as
        // well. The half added to each coordinate aims at the middle of the pixel.
        int row = Enumerable.Range(0, Height).First(y => Red(_engine.Renderer.GetPixel(max, y)));
        foreach (int x in new[] { min, max })
        {
            var at = new Vector2(x + 0.5f, row + 0.5f);
            events.OnPointerDown(new PointerEventData(null) { Position = at });
            events.OnPointerUp(new PointerEventData(null) { Position = at });
        }
        Assert.Equal(new[] { "buy", "buy" }, clicks);
    }

    [Theory]
    [InlineData("#u\U0001F600#u")]
    [InlineData("#e\U0001F600\U0001F600#e")]
    [InlineData("ab#u\U0001F600#ucd")]
    public void A_run_without_glyphs_takes_no_width_and_draws_nothing_astray(string markup)
    {
        _text.text = markup;
        _engine.Step();
        TextNode empty = _text.Nodes.OfType<TextNode>().First(n => n.d_text.Contains('\uD83D'));
        Assert.Equal(0f, empty.getWidth());
        var vh = new VertexHelper();
        // The vertices are checked instead of pixels, because a quad placed off the screen would
        // leave no pixel to find.
        _text.renderCache.RenderVertices(vh, new Rect(0, 0, BoxWidth, Height), _text.renderCache.DrawOffset, 1);
        var v = new UIVertex();
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            Assert.InRange(v.position.x, -1, BoxWidth + 1);
            Assert.InRange(v.position.y, -1, Height + 1);
        }
    }
}
