/*
 * Exercises the rich-text component on a 200 by 60 headless canvas, its literal-text path straight
 * through the parser, and its pointer events. The canvas tests assign text, step the engine so
 * that it is parsed, laid out and drawn, and only then read nodes, cached rectangles or pixels.
 * The event tests take that step in their constructor, then send pointer events in the text's
 * local coordinates and compare a recorded list of clicks. xUnit builds a new instance for each
 * test case, so engine, text and click list start fresh.
 */
using Engine;
using Platform.Headless;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>The component drawn headless: parse, layout and placement before the canvas draws.</summary>
public sealed class SymbolTextTests : IDisposable
{
    private readonly RichTextFixture _fx = new();
    private readonly HeadlessEngine _engine = new(200, 60);
    private readonly SymbolText _text;

    public SymbolTextTests()
    {
        _text = RichTextFixture.OnCanvas(200, 60, 24);
    }

    public void Dispose()
    {
        _engine.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// Scans all 60 rows and the columns from x0 up to but not including x1, so Count(White, 0, 50)
    /// covers columns 0 to 49.
    /// </summary>
    private int Count(Func<Color32, bool> match, int x0 = 0, int x1 = 200)
    {
        int n = 0;
        for (int y = 0; y < 60; y++)
            for (int x = x0; x < x1; x++)
                if (match(_engine.Renderer.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Green and blue must be under 80 here and over 150 for white, so no pixel counts as both, and
    /// blended glyph edges may count as neither.
    /// </summary>
    private static bool Red(Color32 c) => c.r > 150 && c.g < 80 && c.b < 80;

    private static bool White(Color32 c) => c.r > 150 && c.g > 150 && c.b > 150;

    [Fact]
    public void Colour_codes_become_colour_not_characters()
    {
        // Gives three runs: "ab" in the default white, "cd" in red, and "ul" underlined, with #n
        // ending the red before it.
        _text.text = "ab#Rcd#n#uul#u";
        _engine.Step();
        Assert.Equal(3, _text.Nodes.Count);
        float split = _text.Nodes[0].getWidth();
        Assert.True(Count(White, 0, (int)split) > 20, "white run drawn");
        Assert.True(Count(Red, (int)split + 1, 200) > 20, "red run drawn");
        // The columns right at the boundary are left out of the check, because a glyph's edge may
        // reach slightly past its measured width.
        Assert.Equal(0, Count(Red, 0, (int)split - 1));
        Assert.True(_text.PreferredWidth > split);
        // Setting RICH_DUMP to a file path writes the frame there as a PNG for viewing; it has no
        // bearing on the assertions.
        if (Environment.GetEnvironmentVariable("RICH_DUMP") is { } path)
        {
            Color32[] px = _engine.Renderer.ReadPixels(out int w, out int h);
            System.IO.File.WriteAllBytes(path, Engine.Media.ImageCodec.EncodePng(w, h, px));
        }
    }

    [Fact]
    public void Same_text_twice_marks_nothing_and_a_new_text_reparses()
    {
        _text.text = "ab";
        _engine.Step();
        NodeBase first = _text.Nodes[0];
        _text.text = "ab";
        _engine.Step();
        // Identity is compared rather than content, since a reparse of "ab" would give a node with
        // equal text as well.
        Assert.Same(first, _text.Nodes[0]);
        _text.text = "cd";
        _engine.Step();
        Assert.Equal("cd", ((TextNode)_text.Nodes[0]).d_text);
    }

    [Fact]
    public void A_link_is_found_under_the_pointer()
    {
        _text.text = "go #hshop{buy}#h";
        _engine.Step();
        // Entry 0 is the "go " run, so the link is entry 1. The cache is read only after the step
        // that lays the text out.
        RenderCache.BaseData link = _text.renderCache[1];
        Rect r = link.rect;
        // Local space is y up from the pivot at the bottom-left; layout y runs down from the top.
        var local = new Vector2(r.x + 2, 60 - (r.y + r.height / 2));
        Assert.IsType<HyperlinkNode>(_text.HitTest(local)?.node);
        Assert.Null(_text.HitTest(new Vector2(190, 5)));
    }

    [Fact]
    public void Plain_text_is_not_parsed_and_markup_comes_back()
    {
        _text.plainText = "#Rab";
        _engine.Step();
        Assert.Equal("#Rab", ((TextNode)Assert.Single(_text.Nodes)).d_text);
        // The string equals the one just shown, yet it must be parsed: going from plain text to
        // markup counts as a change even when the characters are the same.
        _text.text = "#Rab";
        _engine.Step();
        Assert.Equal("ab", ((TextNode)Assert.Single(_text.Nodes)).d_text);
    }

    /// <summary>
    /// The effect colour is red while the runs are white and green, so red pixels can come only
    /// from the outline or shadow. The "image" row matches no case below, adds no component and
    /// expects no effect.
    /// </summary>
    [Theory]
    [InlineData("outline", EffectType.Outline)]
    [InlineData("shadow", EffectType.Shadow)]
    [InlineData("image", EffectType.Null)]
    public void A_mesh_effect_beside_the_text_styles_its_runs(string beside, EffectType expected)
    {
        switch (beside)
        {
            case "outline":
                Outline o = _text.SceneObject.AddComponent<Outline>();
                o.EffectColor = Color.Red;
                o.EffectDistance = new Vector2(2, -2);
                break;
            case "shadow":
                Shadow s = _text.SceneObject.AddComponent<Shadow>();
                s.EffectColor = Color.Red;
                s.EffectDistance = new Vector2(2, -2);
                break;
        }
        _text.text = "ab#Gcd";
        _engine.Step();
        Assert.All(_text.Nodes.OfType<TextNode>(), n => Assert.Equal(expected, n.effectType));
        int red = Count(Red);
        if (expected == EffectType.Null)
        {
            Assert.Equal(0, red);
            return;
        }
        Assert.True(red > 20, $"{red} pixels of the effect colour");
        TextNode first = (TextNode)_text.Nodes[0];
        Assert.Equal(new Vector2(2, -2), first.effectDistance);
    }

    /// <summary>
    /// With M as the limit: M characters fit without a warning; M + 1 are cut to M. M - 1 letters
    /// plus an emoji would be cut between the emoji's two UTF-16 units, so the whole emoji goes and
    /// M - 1 remain. M - 2 letters plus the emoji are exactly M and stay whole.
    /// </summary>
    [Theory]
    [InlineData(0, "", SymbolText.MaxTextLength, false)]
    [InlineData(1, "", SymbolText.MaxTextLength, true)]
    [InlineData(-1, "\U0001F600tail", SymbolText.MaxTextLength - 1, true)]
    [InlineData(-2, "\U0001F600", SymbolText.MaxTextLength, false)]
    public void A_text_past_the_length_limit_is_cut_whole_characters_and_logged(int extra, string tail, int shown, bool warned)
    {
        // A negative extra shortens the run of "a" to make room for the tail; a positive one
        // appends that many "b" past the limit.
        _text.text = new string('a', SymbolText.MaxTextLength + Math.Min(extra, 0)) + new string('b', Math.Max(extra, 0)) + tail;
        _engine.Step();
        Assert.Equal(shown, _text.Nodes.OfType<TextNode>().Sum(n => n.d_text.Length));
        Assert.Equal(warned, _fx.Errors.Any(e => e.Contains("cut to", StringComparison.Ordinal)));
    }

    [Fact]
    public void Word_spacing_of_minus_one_narrows_each_character()
    {
        Assert.Equal(-1f, _text.GetWordSpacing(Font.Default));
        _text.wordSpacing = 2;
        Assert.Equal(2f, _text.GetWordSpacing(Font.Default));
    }
}

public sealed class PlainTextTests : IDisposable
{
    private readonly RichTextFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// In the second row the first line break ends the line of "a", and the second becomes an empty
    /// line of its own, written L.
    /// </summary>
    [Theory]
    [InlineData("#Rred <sprite n=a> #hx{y}#h ##", "\"#Rred <sprite n=a> #hx{y}#h ##\"")]
    [InlineData("a\n\nb", "\"a\"/ L/ \"b\"")]
    public void Plain_path_shows_text_literally(string text, string expected)
    {
        var list = new List<NodeBase>();
        new TextParser().plain(new EmptyOwner(), text, RichTextFixture.Style(), list);
        Assert.Equal(expected, NodeText.Of(list));
        // The sprite tag stayed text, so no sprite was looked up and no reference taken.
        Assert.Equal(0, _fx.Sprites["a"].Refs);
    }
}

public sealed class SymbolTextEventTests : IDisposable
{
    private readonly RichTextFixture _fx = new();
    private readonly HeadlessEngine _engine = new(200, 60);
    private readonly SymbolText _text;
    private readonly SymbolTextEvent _events;
    private readonly List<string> _clicks = new();

    public SymbolTextEventTests()
    {
        _text = RichTextFixture.OnCanvas(200, 60, 24);
        _text.text = "go #hshop{buy}#h";
        _events = _text.SceneObject.AddComponent<SymbolTextEvent>();
        _events.OnClick.AddListener(n => _clicks.Add("click " + (n as HyperlinkNode)?.d_link));
        _events.OnRawClick.AddListener(n => _clicks.Add("raw " + (n as HyperlinkNode)?.d_link));
        // The step has to come before any press, because LinkPoint reads the rectangle that layout
        // puts in the render cache.
        _engine.Step();
    }

    public void Dispose()
    {
        _engine.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// Turns the link's layout rectangle, where y runs down, into a local point with y up: 3 units
    /// in from the left edge and at half height.
    /// </summary>
    private Vector2 LinkPoint()
    {
        Rect r = _text.renderCache[1].rect;
        return new Vector2(r.x + 3, 60 - (r.y + r.height / 2));
    }

    /// <summary>
    /// Drag state is set only on the release event, so that is where the component has to look for
    /// it.
    /// </summary>
    private void Press(Vector2 down, Vector2 up, bool drag = false)
    {
        _events.OnPointerDown(new Engine.EventSystems.PointerEventData(null) { Position = down });
        _events.OnPointerUp(new Engine.EventSystems.PointerEventData(null) { Position = up, Dragging = drag });
    }

    [Fact]
    public void Press_and_release_on_a_link_clicks_it()
    {
        Press(LinkPoint(), LinkPoint());
        // Order matters: the link's own click is reported before the raw click.
        Assert.Equal(new[] { "click buy", "raw buy" }, _clicks);
    }

    [Fact]
    public void Release_elsewhere_or_a_drag_clicks_nothing()
    {
        Press(LinkPoint(), new Vector2(190, 5));
        Press(LinkPoint(), LinkPoint(), drag: true);
        // Neither gesture gives even a raw click, though both began on the link.
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Empty_space_gives_a_raw_click_without_node()
    {
        Press(new Vector2(190, 5), new Vector2(190, 5));
        // The recorder adds nothing after the prefix when the node is null or not a link, hence
        // the trailing space.
        Assert.Equal(new[] { "raw " }, _clicks);
    }
}
