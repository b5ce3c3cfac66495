/*
 * Pins down the markup language: each test parses a string and compares the nodes with a compact
 * text form, or reads fields that form leaves out. The fixture holds the sprites and cartoons that
 * tags refer to, counts sprite references and collects logged errors. Codes starting with # and
 * tags in angle brackets change a running style; text gathers into one node until the style
 * changes or an object or line break intervenes. Malformed markup mostly falls back to literal
 * text or is dropped, and some bad tags are logged as well.
 */
using Engine;
using QON;

namespace uVellum.Tests.richtext;

public sealed class TextParserTests : IDisposable
{
    private readonly RichTextFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// In the expected form, quotes hold text, the letters after them its style, and a slash ends a
    /// line. S is a sprite with its size, C a cartoon, H a link with its target in braces, X and Y
    /// are spaces, and L an empty line. White text has no colour letter, so "#We" gives just "e" in
    /// quotes.
    /// </summary>
    [Theory]
    [InlineData("a#Rb#nc", "\"a\" \"b\"R \"c\"")]
    [InlineData("#Ra#Rb", "\"ab\"R")]
    [InlineData("ab#Rcd", "\"ab\" \"cd\"R")]
    [InlineData("#Ga#Bb#Kc#Yd#We", "\"a\"G \"b\"B \"c\"K \"d\"Y \"e\"")]
    [InlineData("a##b", "\"a#b\"")]
    [InlineData("#[red]a", "\"a\"R")]
    [InlineData("#[teal]a", "\"a\"#008080")]
    [InlineData("#[nope]a", "\"a\"")]
    [InlineData("#[reda", "\"[reda\"")]
    [InlineData("#cFF0000z", "\"z\"R")]
    [InlineData("#c00FF00FFz", "\"z\"G")]
    [InlineData("#cFF00xy", "\"xy\"")]
    [InlineData("#c[red]a", "\"a\"R")]
    [InlineData("a#c", "\"ac\"")]
    [InlineData("a#bb", "\"a\" \"b\"b")]
    [InlineData("#d2a", "\"a\"d1")]
    [InlineData("#d4a", "\"a\"d3")]
    [InlineData("#d9a", "\"9a\"")]
    [InlineData("a#d", "\"a\"")]
    [InlineData("#ea#e", "\"a\"e")]
    [InlineData("#ua#ub", "\"a\"u \"b\"")]
    [InlineData("#s30a", "\"a\"s30")]
    [InlineData("#s245", "\"5\"s24")]
    [InlineData("#s.a", "\"a\"s0")]
    [InlineData("#sa", "\"sa\"")]
    [InlineData("#x12.5", "X12.5")]
    [InlineData("#x123.5", "X123 \".5\"")]
    [InlineData("#x", "\"x\"")]
    [InlineData("#x0", "")]
    [InlineData("ab#y5", "\"ab\"/ Y5/")]
    [InlineData("ab#z5", "\"ab\" Y5")]
    [InlineData("ab\n\n", "\"ab\"/ L/")]
    [InlineData("ab#rcd", "\"ab\"/ \"cd\"")]
    [InlineData("ab#", "\"ab\"")]
    [InlineData("a#\nb", "\"a\nb\"")]
    [InlineData("#hbuy{item_3}#h", "H\"buy\"{item_3}")]
    [InlineData("#h#Rred#h", "H\"red\"R")]
    [InlineData("#hab#ncd#h", "H\"abcd\"")]
    [InlineData("#h#s30#uab#h", "H\"ab\"us30")]
    [InlineData("#habc", "\"abc\"")]
    [InlineData("#h#h", "")]
    [InlineData("#012", "C:01 \"2\"")]
    [InlineData("#qa", "\"qa\"")]
    [InlineData("#\u4F60", "\"\u4F60\"")]
    [InlineData("<b>x</b>y", "\"x\"d1 \"y\"")]
    [InlineData("<B>x", "\"<B>x\"")]
    [InlineData("<i><b>x", "\"x\"d3")]
    [InlineData("<color=red>a</color>b", "\"a\"R \"b\"")]
    [InlineData("<color=#00FF00>a", "\"a\"G")]
    [InlineData("<size=30>a</size>b", "\"a\"s30 \"b\"")]
    [InlineData("<size=abc>a", "\"a\"")]
    [InlineData("<sprite n=a>", "S:40x20")]
    [InlineData("<sprite n=a w=80>", "S:80x20")]
    [InlineData("<sprite n=a t=1 w=80>", "S:80x40")]
    [InlineData("<sprite n=a w=80 t=1>", "S:80x40")]
    [InlineData("<hysprite n=a l=x>", "S:40x20")]
    [InlineData("<hyspritesize n=a l=x>", "S:24x12")]
    [InlineData("<face n=01>", "C:01")]
    [InlineData("<face n=99>x", "\"x\"")]
    [InlineData("<hy t=click me now l=shop fc=#FF0000>", "H\"click me now\"{shop}R")]
    [InlineData("<hy t=go fc=red ul=1>", "H\"go\"{}Ru")]
    [InlineData("a<unknown>b", "\"a<unknown>b\"")]
    [InlineData("a<b", "\"a<b\"")]
    [InlineData("a>b<", "\"a>b<\"")]
    public void Markup_gives_nodes(string markup, string expected)
    {
        // Codes read only as much as they can use: "#s245" takes two digits and leaves "5" as
        // text, "#012" takes cartoon 01 and leaves "2". An unknown code loses just its #, and a
        // repeated colour as in "#Ra#Rb" starts no new node.
        Assert.Equal(expected, NodeText.Of(_fx.Parse(markup)));
        // Even the malformed rows, such as an unclosed link or an unknown cartoon, must log
        // nothing.
        Assert.Empty(_fx.Errors);
    }

    /// <summary>
    /// The number is cut to a whole one before the range check: 1.5 becomes 1 and is taken, 0.5
    /// becomes 0 and is ignored. An ignored size leaves the one in force, so 5000 inside size 30
    /// stays at 30.
    /// </summary>
    [Theory]
    [InlineData("<size=999>a", "\"a\"s999")]
    [InlineData("<size=1.5>a", "\"a\"s1")]
    [InlineData("<size=2000>a", "\"a\"")]
    [InlineData("<size=1000>a", "\"a\"")]
    [InlineData("<size=-20>a", "\"a\"")]
    [InlineData("<size=0>a", "\"a\"")]
    [InlineData("<size=0.5>a", "\"a\"")]
    [InlineData("<size=30><size=5000>a", "\"a\"s30")]
    [InlineData("<hy t=go fs=40>", "H\"go\"{}s40")]
    [InlineData("<hy t=go fs=2000>", "H\"go\"{}")]
    [InlineData("<hy t=go fs=-5>", "H\"go\"{}")]
    [InlineData("<hy t=go fs=0>", "H\"go\"{}")]
    public void Tag_font_sizes_outside_one_to_999_keep_the_size(string markup, string expected)
    {
        Assert.Equal(expected, NodeText.Of(_fx.Parse(markup)));
    }

    /// <summary>
    /// Rule t=1 derives the height from the width and t=2 the width from the height, using the
    /// image's own ratio. Where a side is zero there is no ratio, so "flat" (40 x 0) with h=10
    /// keeps its width of 40. A width of 3e38 is limited to 16384 and the height stays 20.
    /// </summary>
    [Theory]
    [InlineData("<sprite n=flat t=2 h=10>", "S:40x10")]
    [InlineData("<sprite n=thin t=1 w=10>", "S:10x20")]
    [InlineData("<sprite n=dot t=1>", "S:0x0")]
    [InlineData("<sprite n=dot t=2 w=5 h=6>", "S:5x6")]
    [InlineData("<sprite n=a t=1 w=3e38>", "S:16384x20")]
    [InlineData("<sprite n=a t=2 w=0 h=0>", "S:0x0")]
    [InlineData("<face n=00 t=1 w=10>", "C:00")]
    public void Size_rule_without_a_ratio_keeps_the_declared_size(string markup, string expected)
    {
        _fx.Sprites["flat"] = new RichTextFixture.FakeSprite(40, 0);
        _fx.Sprites["thin"] = new RichTextFixture.FakeSprite(0, 20);
        _fx.Sprites["dot"] = new RichTextFixture.FakeSprite(0, 0);
        _fx.Cartoons["00"] = new Cartoon { name = "00", width = 0, height = 12, frames = Array.Empty<Cartoon.Frame>() };
        List<NodeBase> n = _fx.Parse(markup);
        Assert.Equal(expected, NodeText.Of(n));
        var rect = (RectNode)Assert.Single(n);
        // Dividing by a zero side would give infinity or NaN, which could then spread through
        // layout.
        Assert.True(float.IsFinite(rect.width) && float.IsFinite(rect.height));
        // The text form shows only a cartoon's name, so its size is checked here: width 10 from
        // the tag, height 12 as declared.
        if (rect is CartoonNode c)
            Assert.Equal((10f, 12f), (c.width, c.height));
    }

    /// <summary>
    /// The same rule for a sprite that keeps its size in a separate rectangle. The last row has a
    /// ratio: sprite a is 40 x 20, so a width of 10 gives a height of 5.
    /// </summary>
    [Theory]
    [InlineData("<RectSprite n=flat t=2 h=10>", 40f, 10f)]
    [InlineData("<RectSprite n=thin t=1 w=10>", 10f, 20f)]
    [InlineData("<RectSprite n=dot t=1>", 0f, 0f)]
    [InlineData("<RectSprite n=a t=1 w=10>", 10f, 5f)]
    public void Rect_sprite_without_a_ratio_keeps_the_declared_size(string markup, float width, float height)
    {
        _fx.Sprites["flat"] = new RichTextFixture.FakeSprite(40, 0);
        _fx.Sprites["thin"] = new RichTextFixture.FakeSprite(0, 20);
        _fx.Sprites["dot"] = new RichTextFixture.FakeSprite(0, 0);
        var node = Assert.IsType<RectSpriteNode>(Assert.Single(_fx.Parse(markup)));
        Assert.Equal((width, height), (node.rect.width, node.rect.height));
    }

    /// <summary>
    /// The value of t may contain spaces and runs until a space followed by a plain name joined
    /// directly to an equals sign. In "x = y" the sign stands apart, and in "=2" no name comes
    /// before it, so both stay in the value; "k_2=v" ends it.
    /// </summary>
    [Theory]
    [InlineData("t=a b id=7", "a b", "id", "7")]
    [InlineData("t=click me now l=shop", "click me now", "l", "shop")]
    [InlineData("t=1 w=30", "1", "w", "30")]
    [InlineData("t=a b c", "a b c", null, null)]
    [InlineData("t=x = y", "x = y", null, null)]
    [InlineData("t=1+1 =2 k_2=v", "1+1 =2", "k_2", "v")]
    [InlineData("t=see http://a/?q=1", "see http://a/?q=1", null, null)]
    [InlineData("id=7 t=a b", "a b", "id", "7")]
    public void T_value_ends_at_the_next_attribute_of_any_tag(string raw, string t, string key, string value)
    {
        var a = new TagAttributes();
        a.Add(raw);
        Assert.Equal(t, a.getValue("t"));
        // A count of 1 shows that no stray attribute was split off from the value of t.
        Assert.Equal(key == null ? 1 : 2, a.getCount());
        if (key != null)
            Assert.Equal(value, a.getValue(key));
        Assert.Empty(_fx.Errors);
    }

    [Fact]
    public void External_tag_keeps_attributes_written_after_a_spaced_t()
    {
        string t = null, id = null;
        _fx.Parse("<external t=a b id=7>", a => { t = a.getValue("t"); id = a.getValue("id"); return null; });
        Assert.Equal(("a b", "7"), (t, id));
        // A single-word t still works as the number of the size rule: width 30 at 2 to 1 gives
        // height 15.
        Assert.Equal("S:30x15", NodeText.Of(_fx.Parse("<sprite n=a t=1 w=30>")));
    }

    [Fact]
    public void Restore_codes_differ_on_size()
    {
        // #n leaves the size alone, so "a" and "b" stay in one node; #g restores the size too and
        // starts a new one.
        List<NodeBase> n = _fx.Parse("#s30a#nb#gc");
        Assert.Equal("\"ab\"s30 \"c\"", NodeText.Of(n));
    }

    /// <summary>
    /// Unlike a colour code, which spares the text already read, these codes also reach the "ab"
    /// written before them.
    /// </summary>
    [Fact]
    public void Anchor_and_alignment_apply_to_the_run_before_the_code()
    {
        List<NodeBase> n = _fx.Parse("ab#a2cd");
        Assert.All(n, x => Assert.Equal(LineAlignment.Center, x.lineAlignment));
        n = _fx.Parse("ab#w3cd");
        Assert.Equal(Anchor.MiddleRight, n[0].formatting);
    }

    [Fact]
    public void Speed_and_next_line_codes_set_the_style()
    {
        List<NodeBase> n = _fx.Parse("a#l50b#&12c#l0d");
        var b = (TextNode)n[1];
        Assert.Equal(50, b.d_dynSpeed);
        Assert.Equal(12f, ((TextNode)n[2]).d_nextLineX);
        // Three nodes for four letters: #l0 starts no node of its own.
        Assert.Equal(3, n.Count);
    }

    [Fact]
    public void Hyperlink_hover_colour_is_its_colour()
    {
        // Without fhc the hover colour follows the link's own colour; the tag below sets it apart.
        var h = (HyperlinkNode)_fx.Parse("#h#Rred#h")[0];
        Assert.True(TextParser.Config.SameColor(Color.Red, h.hoveColor));
        var tag = (HyperlinkNode)_fx.Parse("<hy t=a fc=red fhc=#0000FF>")[0];
        Assert.True(TextParser.Config.SameColor(Color.Blue, tag.hoveColor));
    }

    [Fact]
    public void Offset_tag_and_attribute_set_ranges()
    {
        NodeBase a = _fx.Parse("<offset x=4 y=8>a")[0];
        Assert.True(a.d_bOffset);
        // The offset is split evenly around zero: x=4 gives -2 to 2 and y=8 gives -4 to 4.
        Assert.Equal(Rect.MinMaxRect(-2, -4, 2, 4), a.d_rectOffset);
        Assert.False(_fx.Parse("<offset x=0 y=0>a")[0].d_bOffset);
        NodeBase s = _fx.Parse("<sprite n=a x=5>")[0];
        // Half of 5 is taken as a whole number, 2, not 2.5.
        Assert.Equal(-2f, s.d_rectOffset.XMin);
        Assert.Equal(2f, s.d_rectOffset.XMax);
    }

    [Fact]
    public void Outline_and_shadow_tags_set_the_effect()
    {
        List<NodeBase> n = _fx.Parse("<ol c=red x=2 y=3>a</ol>b<so x=1>c");
        var a = (TextNode)n[0];
        Assert.Equal(EffectType.Outline, a.effectType);
        Assert.True(TextParser.Config.SameColor(Color.Red, a.effectColor));
        Assert.Equal(new Vector2(2, 3), a.effectDistance);
        // The closing tag ends the outline, so "b" has no effect.
        Assert.Equal(EffectType.Null, ((TextNode)n[1]).effectType);
        Assert.Equal(EffectType.Shadow, ((TextNode)n[2]).effectType);
        // An omitted y counts as 1.
        Assert.Equal(new Vector2(1, 1), ((TextNode)n[2]).effectDistance);
    }

    [Fact]
    public void Escaped_cartoon_is_scaled_and_white()
    {
        var c = (CartoonNode)_fx.Parse("#R#01")[0];
        Assert.Equal(18f, c.width, 3);
        Assert.Equal(12f, c.height, 3);
        // The cartoon stays white although #R is in force, so its frames aren't tinted by the text
        // colour.
        Assert.True(TextParser.Config.SameColor(Color.White, c.d_color));
    }

    /// <summary>
    /// Expected messages are joined by a bar and must come in that order. The double space makes an
    /// empty attribute, which is logged first, and the name is then missing as well.
    /// </summary>
    [Theory]
    [InlineData("<sprite n=zz>", "not find sprite:zz!")]
    [InlineData("<sprite  n=a>", "error param!|not find sprite:!")]
    [InlineData("<external a=1>", "external node but getExternalNode is null!")]
    public void Bad_tags_log_and_add_nothing(string markup, string errors)
    {
        Assert.Empty(_fx.Parse(markup));
        Assert.Equal(errors.Split('|'), _fx.Errors);
    }

    [Fact]
    public void No_font_logs_and_adds_nothing()
    {
        var list = new List<NodeBase>();
        var style = RichTextFixture.Style();
        style.font = null;
        // Calls the parser directly, to pass a style whose font has been removed.
        new TextParser().parser(new EmptyOwner(), "abc", style, list, null);
        Assert.Empty(list);
        Assert.Equal(new[] { "TextParser pFont == null" }, _fx.Errors);
    }

    [Fact]
    public void External_tag_asks_the_callback_with_the_attributes()
    {
        string seen = null;
        var inner = new FakeExternal();
        List<NodeBase> n = _fx.Parse("<external id=7>", a => { seen = a.getValueAsString("id"); return inner; });
        Assert.Equal("7", seen);
        var node = Assert.IsType<ExternalNode>(Assert.Single(n));
        Assert.Equal(12f, node.getWidth());
        node.Release();
        // Releasing the node passes on to the object the callback supplied, once.
        Assert.Equal(1, inner.Destroyed);
    }

    [Fact]
    public void Font_code_without_a_font_lookup_consumes_only_its_code()
    {
        // Only the # is dropped; the f stays as text along with the name.
        Assert.Equal("\"fArialBold\"", NodeText.Of(_fx.Parse("#fArialBold")));
    }

    [Fact]
    public void Font_code_takes_the_longest_known_name()
    {
        var f = new Font("big", null);
        // Knows just "big", so "bigger" as a whole finds nothing, "big" matches, and "ger" is left
        // as text in the new font.
        Tools.s_get_font = n => n == "big" ? f : null;
        List<NodeBase> n = _fx.Parse("a#fbigger");
        Assert.Equal("\"a\" \"ger\"", NodeText.Of(n));
        Assert.Same(f, ((TextNode)n[1]).d_font);
    }

    [Fact]
    public void Released_nodes_return_their_sprite_reference_once()
    {
        List<NodeBase> n = _fx.Parse("<sprite n=a><RectSprite n=a t=1 w=10>");
        Assert.Equal(2, _fx.Sprites["a"].Refs);
        Assert.Equal(5f, ((RectSpriteNode)n[1]).rect.height);
        foreach (NodeBase x in n)
            x.Release();
        // The second round must change nothing: a repeated release that gave the reference back
        // again would take the count below zero.
        foreach (NodeBase x in n)
            x.Release();
        Assert.Equal(0, _fx.Sprites["a"].Refs);
    }

    /// <summary>
    /// Stands for an object embedded by the host: it has a fixed size, draws nothing and counts its
    /// destruction.
    /// </summary>
    private sealed class FakeExternal : IExternalNode
    {
        public int Destroyed;

        public void OnDestroy() => Destroyed++;

        public void OnRender(Owner owner, Rect rect) { }

        public float width => 12;

        public float height => 8;
    }
}
