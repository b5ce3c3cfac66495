/*
 * Checks the Helper functions that build rich-text markup by feeding their output to the real
 * TextParser and looking at the resulting nodes. Parse runs a text with a fixed font and size, and
 * Text joins what the text nodes would show. Sprites come from the static hook Tools.s_get_sprite,
 * which is set before each test and cleared after it. The last tests cover sprite loading,
 * raycaster replacement and language formats, with LogCapture collecting the errors.
 */
using Engine;
using Kp.UI;
using QON;
using StartInit.Tests.Infrastructure;

namespace StartInit.Tests.UI.Widget;

public sealed class HelperMarkupTests : IDisposable
{
    private sealed class Icon : ISprite
    {
        public int width => 10;
        public int height => 10;
        public void AddRef() { }
        public void SubRef() { }
        public Sprite Get() => null;
    }

    public HelperMarkupTests()
    {
        // The name "evil" resolves on purpose: if outside text managed to add a sprite tag, a
        // SpriteNode would really appear and the test would fail.
        Tools.s_get_sprite = n => n == "icon" || n == "evil" ? new Icon() : null;
    }

    public void Dispose() => Tools.s_get_sprite = null;

    private static List<NodeBase> Parse(string text)
    {
        var c = new TextParser.Config();
        c.Clear();
        c.font = Font.Default;
        c.fontSize = 20;
        var list = new List<NodeBase>();
        new TextParser().parser(new EmptyOwner(), text, c, list, null);
        return list;
    }

    private static string Text(List<NodeBase> nodes) => string.Concat(nodes.OfType<TextNode>().Select(t => t.d_text));

    /// <summary>
    /// Channels are cut, not rounded: 0.5 * 255 = 127.5 becomes 7F.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(0.5f, 0f, 1f, 0.5f, "7F00FF7F")]
    public void AColourIsWrittenAsEightHexDigits(float r, float g, float b, float a, string hex)
        => Assert.Equal(hex, Helper.GetColor(new Color(r, g, b, a)));

    /// <summary>
    /// Sizes and offsets of zero or less are left out of the tag. The space, "=", "&gt;" and "#"
    /// are dropped from the name, since they could end it or begin another attribute or code.
    /// </summary>
    [Theory]
    [InlineData("icon", 0, 0, 0, 0, "<sprite n=icon>")]
    [InlineData("icon", 32, 0, 5, 0, "<sprite n=icon w=32 x=5>")]
    [InlineData("icon", -3, -1, -5, -9, "<sprite n=icon>")]
    [InlineData("icon l=shop>#R", 0, 0, 0, 0, "<sprite n=iconlshopR>")]
    public void SpriteTagsLeaveOutNonPositiveValuesAndUnsafeCharacters(string name, int w, int h, int x, int y, string markup)
        => Assert.Equal(markup, Helper.SetSymbolText_Sprite(name, w, h, x, y));

    [Fact]
    public void TheBuildersWriteTheirFormats()
    {
        Assert.Equal("<zsprite n=icon ox=0 oy=0>", Helper.SetSymbolText_ZSprite("icon"));
        Assert.Equal("#cFF0000FF Hi", Helper.SetSymbolText_C("FF0000FF", "Hi"));
        Assert.Equal("#n a", Helper.SetSymbolText_N("a"));
        Assert.Equal("#d2 a", Helper.SetSymbolText_D("a", 2));
        Assert.Equal("<pos v=-4 t=1>", Helper.SetSymbolText_POS(-4, 1));
        Assert.Equal("three", Helper.GetEnglish(3));
    }

    // A colour name in brackets passes as the markup reads it; anything else keeps its hexadecimal digits.
    [Theory]
    [InlineData("[red]", "#c[red] Hi", 1f, 0f, 0f)]
    [InlineData("[green]x", "#c[green] Hi", 0f, 1f, 0f)]
    [InlineData("#00FF00", "#c00FF00 Hi", 0f, 1f, 0f)]
    [InlineData("[red", "#c Hi", 1f, 1f, 1f)]
    [InlineData("[no such]", "#c[no such] Hi", 1f, 1f, 1f)]
    public void AColourIsANameInBracketsOrHexDigits(string colour, string markup, float r, float g, float b)
    {
        // A closed bracket name is kept and anything after it is dropped; a leading "#" goes too.
        // An unclosed bracket leaves no colour at all, and an unknown name passes through; both
        // then draw in white.
        Assert.Equal(markup, Helper.SetSymbolText_C(colour, "Hi"));
        var node = (TextNode)Parse(markup).Single();
        // The space that ends the colour code stays part of the shown text.
        Assert.Equal(" Hi", node.d_text);
        Assert.Equal(new Color(r, g, b, 1f), node.d_color);
    }

    [Fact]
    public void BuilderOutputsParseBackToTheirNodes()
    {
        var colored = Parse(Helper.SetSymbolText_C(Helper.GetColor(Color.Red), "Hi"));
        // Unlike the format checks above, this goes the whole way: what a builder writes must come
        // back from the parser as the matching node and style.
        Assert.Equal(" Hi", Text(colored));
        Assert.Equal(new Color(1, 0, 0, 1), ((TextNode)colored.Single()).d_color);

        var sprite = Parse(Helper.SetSymbolText_Sprite("icon", 32, 16));
        Assert.IsType<SpriteNode>(Assert.Single(sprite));

        var styled = Parse(Helper.SetSymbolText_U("under"));
        Assert.True(((TextNode)styled.Single()).d_bUnderline);
    }

    // Outside text (a player name, a chat line) must show as written: no tag, link, sprite or colour from it.
    [Theory]
    [InlineData("<sprite n=evil>")]
    [InlineData("#hclick{shop}#h")]
    [InlineData("#Rred#n")]
    [InlineData("a\nb#")]
    [InlineData("<hy t=x l=y>")]
    public void OutsideTextCannotAddMarkup(string outside)
    {
        // The same outside text goes through several builders, as each must escape it by itself.
        foreach (var markup in new[]
        {
            Helper.SetSymbolText_N(outside), Helper.SetSymbolText_U(outside), Helper.SetSymbolText_C("FF0000FF", outside),
            Helper.SetSymbolText_D(outside, 1), Helper.Escape(outside),
        })
        {
            var nodes = Parse(markup);
            Assert.All(nodes, n => Assert.IsType<TextNode>(n));
            // Only the ending is compared, because a builder may put a space in front. The text
            // itself must come back unchanged, down to its line breaks and "#" signs.
            Assert.EndsWith(outside, Text(nodes));
        }
        // The same name given to the sprite builder does make a sprite, which shows that the check
        // above had something to catch.
        Assert.IsType<SpriteNode>(Assert.Single(Parse(Helper.SetSymbolText_Sprite("evil"))));
    }

    [Fact]
    public void ASpriteFromAnEmptyNameIsClearedAndLogged()
    {
        using var log = new LogCapture();
        using var engine = new Platform.Headless.HeadlessEngine();
        var image = new SceneObject("i").AddComponent<Image>();
        // The image starts with a sprite, so the null below shows that an empty name clears the
        // old picture rather than leaving it.
        image.Sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), Vector2.Zero);
        Helper.SetSprite(image, "");
        Assert.Null(image.Sprite);
        Assert.Contains(log.Errors, e => e.Contains("加载的图片名字是空的"));
        // Passing false makes a failed lookup return null without logging an error.
        Assert.Null(Helper.FindComnpnent<Image>(image.Transform, "no/such", false));
        Assert.DoesNotContain(log.Errors, e => e.Contains("找不到组件"));
    }

    [Fact]
    public void CheckRaycasterReplacesTheEnginesOwn()
    {
        using var engine = new Platform.Headless.HeadlessEngine();
        var go = new SceneObject("c", typeof(RectTransform), typeof(Canvas));
        // Two classes share the name GraphicRaycaster. The engine's own must be gone after the
        // call, leaving one raycaster on the object, and a second call must return the same one.
        go.AddComponent<Engine.EventSystems.GraphicRaycaster>();
        var mine = Helper.CheckRaycaster(go);
        Assert.IsType<Kp.UI.GraphicRaycaster>(mine);
        Assert.Same(mine, Helper.CheckRaycaster(go));
        Assert.Single(go.GetComponents<Engine.EventSystems.BaseRaycaster>());
    }

    [Fact]
    public void ALanguageFormatWithAStrayBraceIsLoggedAndShown()
    {
        using var log = new LogCapture();
        // The lone brace makes the format invalid, yet the argument is still filled in and the
        // rest shown as written, so a bad translation stays readable.
        Assert.Equal("a { b 7", Lang.To("a { b {0}", 7));
        Assert.Contains(log.Errors, e => e.Contains("not a valid format"));
        Assert.Equal("x 7 {y}", Lang.To("x {0} {{y}}", 7));
        // The valid format turns its doubled braces into single ones and adds no second error.
        Assert.Single(log.Errors, e => e.Contains("not a valid format"));
    }
}
