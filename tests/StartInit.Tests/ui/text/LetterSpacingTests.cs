using Engine;
using Kp;
using StartInit.Tests.UI.Effect;

namespace StartInit.Tests.UI.LetterSpacing;

public sealed class LetterSpacingTests : IDisposable
{
    private readonly EffectWorld _w = new();

    public void Dispose()
    {
        TextEx.WorldSpacingByFont = null;
        QON.SymbolText.WorldSpacingByFont = null;
        FontWordSpacing.instance = null;
        _w.Dispose();
    }

    private static List<UIVertex> Mesh(Graphic g)
    {
        var vh = new VertexHelper();
        g.GetType().GetMethod("OnPopulateMesh", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(g, new object[] { vh });
        return EffectWorld.Stream(vh);
    }

    // The left edge of each glyph, in order (six stream vertices per quad).
    private static float[] Lefts(List<UIVertex> v)
        => Enumerable.Range(0, v.Count / 6).Select(q => v.Skip(q * 6).Take(6).Min(x => x.position.x)).ToArray();

    private T Make<T>(string content, TextAnchor anchor) where T : Engine.Text
    {
        var t = _w.Add<T>("t", 0, 0, 400, 40);
        t.Font = Font.Default;
        t.FontSize = 20;
        t.Alignment = anchor;
        t.Content = content;
        return t;
    }

    [Theory]
    [InlineData(TextAnchor.MiddleLeft, 0, 3)] // left: the first glyph stays
    [InlineData(TextAnchor.MiddleRight, 3, 0)] // right: the last glyph stays
    public void GlyphsMoveApartFromTheirAnchoredEnd(TextAnchor anchor, int firstShift, int lastShift)
    {
        var plain = Lefts(Mesh(Make<Engine.Text>("abcd", anchor)));
        var ex = Make<TextEx>("abcd", anchor);
        ex.wordSpacing = 5f;
        var spaced = Lefts(Mesh(ex));
        Assert.Equal(4, spaced.Length);
        Assert.Equal(plain[0] + (anchor == TextAnchor.MiddleRight ? -5f * firstShift : 0f), spaced[0], 3);
        Assert.Equal(plain[3] + (anchor == TextAnchor.MiddleLeft ? 5f * lastShift : 0f), spaced[3], 3);
    }

    [Fact]
    public void ACentredLineSpreadsAboutItsCentreAndSpacesTakeNoGap()
    {
        var plain = Lefts(Mesh(Make<Engine.Text>("a b", TextAnchor.MiddleCenter)));
        var ex = Make<TextEx>("a b", TextAnchor.MiddleCenter);
        ex.wordSpacing = 6f;
        var spaced = Lefts(Mesh(ex));
        Assert.Equal(2, spaced.Length);
        Assert.Equal(plain[0] - 3f, spaced[0], 3);
        Assert.Equal(plain[1] + 3f, spaced[1], 3);
    }

    [Fact]
    public void NoGapIsTheEngineTextAndThePreferredWidthGrowsByTheGaps()
    {
        var plain = Make<Engine.Text>("abcd", TextAnchor.MiddleLeft);
        var ex = Make<TextEx>("abcd", TextAnchor.MiddleLeft);
        ex.wordSpacing = 0f;
        Assert.Equal(Lefts(Mesh(plain)), Lefts(Mesh(ex)));
        Assert.Equal(plain.PreferredWidth, ex.PreferredWidth, 3);
        ex.wordSpacing = 4f;
        Assert.Equal(plain.PreferredWidth + 12f, ex.PreferredWidth, 3);
    }

    [Fact]
    public void TheFontTableServesBothTextsAndAnswersItsFirstEntry()
    {
        var table = new SceneObject("FontWordSpacing").AddComponent<FontWordSpacing>();
        table.fontInfos = new[]
        {
            new FontWordSpacing.FontInfo { font = Font.Default, wordSpacing = 3f },
            new FontWordSpacing.FontInfo { font = Font.Default, wordSpacing = 9f },
        };
        FontWordSpacing.OnLoadEnd(table.SceneObject, null);
        Assert.Equal(3f, FontWordSpacing.GetWorldSpacingByFont(Font.Default));
        Assert.Equal(0f, FontWordSpacing.GetWorldSpacingByFont(null));
        Assert.NotNull(QON.SymbolText.WorldSpacingByFont);
        var ex = Make<TextEx>("ab", TextAnchor.MiddleLeft);
        Assert.Equal(3f, ex.GetWordSpacingByFont());
        EngineObject.DestroyImmediate(table);
        Assert.Null(TextEx.WorldSpacingByFont);
        Assert.Equal(-1f, ex.GetWordSpacingByFont());
    }
}
