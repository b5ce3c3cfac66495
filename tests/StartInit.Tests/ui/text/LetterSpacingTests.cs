/*
 * Checks extra letter spacing in TextEx and in the rich QON.SymbolText by comparing glyph
 * positions and widths with an unspaced text. TextEx puts its gap between visible glyphs, while
 * the rich text widens each character, the last included. A spacing of -1 makes the rich text ask
 * the FontWordSpacing table, which reaches both text classes through static WorldSpacingByFont
 * hooks. Those hooks outlive a test, so they are reset after each one.
 */
using Engine;
using Kp;
using StartInit.Tests.UI.Effect;

namespace StartInit.Tests.UI.LetterSpacing;

public sealed class LetterSpacingTests : IDisposable
{
    private readonly EffectWorld _w = new();

    /// <summary>
    /// The hooks and the table instance are static; left in place, they would change the widths
    /// measured by later tests.
    /// </summary>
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
        // OnPopulateMesh is not public, so it is called by reflection on the runtime type, which
        // picks the override of TextEx where there is one.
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

    /// <summary>
    /// Four glyphs have three gaps. At a spacing of 5 the far end moves by 15: the last glyph to
    /// the right when anchored left, the first glyph to the left when anchored right.
    /// </summary>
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

    /// <summary>
    /// The space produces no quad and no gap, so one gap of 6 remains and is split into 3 on either
    /// side. Counting the space would give two gaps and a shift of 6 each.
    /// </summary>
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
        // Three gaps of 4 make 12; nothing is added after the last glyph.
        Assert.Equal(plain.PreferredWidth + 12f, ex.PreferredWidth, 3);
    }

    /// <summary>
    /// Two entries for the same font: the first, 3, wins over 9. A null font answers 0, whereas a
    /// missing hook makes TextEx answer -1, so the two cases stay distinguishable.
    /// </summary>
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
        // Destroying the table clears the TextEx hook at once, with no frame step needed.
        EngineObject.DestroyImmediate(table);
        Assert.Null(TextEx.WorldSpacingByFont);
        Assert.Equal(-1f, ex.GetWordSpacingByFont());
    }

    private QON.SymbolText Rich(string markup, float wordSpacing, float ppu)
    {
        // The canvas is shared by the texts of a test, so its scale has to match the ppu that is
        // later passed to the render cache.
        _w.Canvas.ScaleFactor = ppu;
        var t = _w.Add<QON.SymbolText>("rich", 0, 0, 400, 40);
        t.Font = Font.Default;
        t.FontSize = 20;
        t.Alignment = TextAnchor.UpperLeft;
        t.wordSpacing = wordSpacing;
        t.text = markup;
        return t;
    }

    // The rich text's glyph quads as its render cache places them (the widths come from the layout pass).
    private static float[] RichLefts(QON.SymbolText t, float ppu)
    {
        // Read for its side effect: it runs the layout that the render cache draws from.
        _ = t.PreferredWidth;
        var vh = new VertexHelper();
        t.renderCache.RenderVertices(vh, t.RectTransform.Rect, Vector2.Zero, ppu);
        return Lefts(EffectWorld.Stream(vh));
    }

    /// <summary>
    /// Lists one width per character, in text order across the runs. The layout fills these lists,
    /// so PreferredWidth must have been read beforehand.
    /// </summary>
    private static float[] ElementWidths(QON.SymbolText t)
        => t.Nodes.OfType<QON.TextNode>().SelectMany(n => n.d_widthList).Select(e => e.totalWidth).ToArray();

    // The rich text adds its gap (pixels) to the advance of every character, spaces and the last one included,
    // across runs; -1 takes the font table, or narrows each character by a pixel while no table is installed.
    [Theory]
    [InlineData("abcd", 3f, 1f, null, 3f)]
    [InlineData("ab cd", 3f, 1f, null, 3f)]
    [InlineData("ab#Rcd", 3f, 1f, null, 3f)]
    [InlineData("abcd", 3f, 2f, null, 3f)]
    [InlineData("abcd", -1f, 1f, null, -1f)]
    [InlineData("abcd", -1f, 1f, 4f, 4f)]
    [InlineData("abcd", -1f, 2f, 4f, 4f)]
    [InlineData("abcd", 2f, 1f, 4f, 2f)]
    public void RichTextWidensEveryCharacterByItsGap(string markup, float field, float ppu, float? table, float gap)
    {
        var plain = Rich(markup, 0f, ppu);
        float plainWidth = plain.PreferredWidth;
        float[] plainElements = ElementWidths(plain);
        float[] plainLefts = RichLefts(plain, ppu);
        if (table is float tableGap)
        {
            var fonts = new SceneObject("FontWordSpacing").AddComponent<FontWordSpacing>();
            fonts.fontInfos = new[] { new FontWordSpacing.FontInfo { font = Font.Default, wordSpacing = tableGap } };
            FontWordSpacing.OnLoadEnd(fonts.SceneObject, null);
        }
        var spaced = Rich(markup, field, ppu);
        // Gaps are in pixels but widths in canvas units. With a gap of 3 at ppu 2 a character
        // grows by 1.5, and "abcd" by 6 in all.
        float u = 1f / ppu;
        Assert.Equal(gap, spaced.GetWordSpacing(Font.Default));
        float spacedWidth = spaced.PreferredWidth;
        float[] elements = ElementWidths(spaced);
        Assert.Equal(plainElements.Length, elements.Length);
        for (int i = 0; i < elements.Length; i++)
            Assert.Equal(plainElements[i] + gap * u, elements[i], 3);
        Assert.Equal(plainWidth + elements.Length * gap * u, spacedWidth, 3);
        float[] lefts = RichLefts(spaced, ppu);
        Assert.Equal(plainLefts.Length, lefts.Length);
        // Keeps the loop below from passing on an empty mesh.
        Assert.True(lefts.Length >= 4);
        // Quad k has k widened characters before it, so the first stays put. For this to hold in
        // "ab cd", the space must have a quad of its own: c is quad 3 and moves by 9.
        for (int k = 0; k < lefts.Length; k++)
            Assert.Equal(plainLefts[k] + k * gap * u, lefts[k], 3);
    }

    [Fact]
    public void RichTextWithoutATableEntryOrAfterTheTableIsGoneHasNoGap()
    {
        float plainWidth = Rich("abcd", 0f, 1f).PreferredWidth;
        var fonts = new SceneObject("FontWordSpacing").AddComponent<FontWordSpacing>();
        // The table exists but has no entry for the default font, which counts as a gap of 0, not
        // as the -1 in the field.
        fonts.fontInfos = new[] { new FontWordSpacing.FontInfo { font = null, wordSpacing = 4f } };
        FontWordSpacing.OnLoadEnd(fonts.SceneObject, null);
        Assert.Equal(plainWidth, Rich("abcd", -1f, 1f).PreferredWidth, 3);
        // Replacing the entries of the installed table takes effect without another OnLoadEnd.
        // Four characters at 4 each add 16.
        fonts.fontInfos = new[] { new FontWordSpacing.FontInfo { font = Font.Default, wordSpacing = 4f } };
        Assert.Equal(plainWidth + 16f, Rich("abcd", -1f, 1f).PreferredWidth, 3);
        // The table going away leaves the rich text's hook in place, answering 0 without a table.
        EngineObject.DestroyImmediate(fonts);
        Assert.NotNull(QON.SymbolText.WorldSpacingByFont);
        Assert.Equal(plainWidth, Rich("abcd", -1f, 1f).PreferredWidth, 3);
    }
}
