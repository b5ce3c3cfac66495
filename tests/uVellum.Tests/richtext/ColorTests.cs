/*
 * Checks colours looked up by name, colours parsed from hexadecimal text, and the font and cartoon
 * lookups of Tools. The lookups go through static delegates and a static resource record, so the
 * fixture is made anew for each test, and the last test sets its cartoon delegates back to null.
 */
using Engine;
using QON;

namespace uVellum.Tests.richtext;

public sealed class ColorTests : IDisposable
{
    private readonly RichTextFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void Names_are_case_sensitive_and_user_names_come_first()
    {
        Assert.True(ColorConst.Get("teal", out Color teal));
        Assert.Equal(new Color(0, 128 / 255f, 128 / 255f, 1), teal);
        Assert.Equal(Color.Black, ColorConst.Get("Teal", Color.Black));
        Assert.False(ColorConst.Get("Teal", out Color none));
        // A failed lookup still writes white to the out value, while the overload above returns
        // the caller's default.
        Assert.Equal(Color.White, none);
        ColorConst.Set("teal", Color.Red);
        Assert.Equal(Color.Red, ColorConst.Get("teal", Color.Black));
    }

    /// <summary>
    /// The last column is alpha as a byte: 80 in hex is 128. A seventh digit alone is ignored, four
    /// digits fail and give white, and GG still parses, as full red.
    /// </summary>
    [Theory]
    [InlineData("FF000080", true, 1, 0, 0, 128)]
    [InlineData("FF0000", true, 1, 0, 0, 255)]
    [InlineData("ff0000f", true, 1, 0, 0, 255)]
    [InlineData("FF00", false, 1, 1, 1, 255)]
    [InlineData("GG0000", true, 1, 0, 0, 255)]
    public void Hex_colours(string text, bool ok, float r, float g, float b, int a)
    {
        Assert.Equal(ok, Tools.ParseColor(text, 0, out Color c));
        Assert.Equal(new Color(r, g, b, a / 255f), c);
    }

    [Fact]
    public void Lookups_fall_back_to_the_resource_record()
    {
        var go = new SceneObject(SymbolTextInit.ResourceName);
        var res = go.AddComponent<SymbolTextInit>();
        var f = new Font("title", null);
        res.fonts = new[] { f };
        res.cartoons = new[] { new Cartoon { name = "07" } };
        SymbolTextInit.Loader = () => res;
        SymbolTextInit.Reset();
        Tools.s_get_cartoon = null;
        Assert.Same(f, Tools.GetFont("title"));
        Assert.Same(Tools.DefaultFont, Tools.GetFont("other"));
        Assert.Equal("07", Tools.GetCartoon("07").name);
        var all = new List<Cartoon>();
        Tools.GetAllCartoons(all);
        Assert.Single(all);
        // The delegate replaces the record's list instead of adding to it: only x comes back, not
        // 07.
        Tools.s_get_cartoons = l => l.Add(new Cartoon { name = "x" });
        all.Clear();
        Tools.GetAllCartoons(all);
        Assert.Equal("x", Assert.Single(all).name);
        Tools.s_get_cartoons = null;
        EngineObject.DestroyImmediate(go);
    }
}
