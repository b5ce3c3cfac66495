/*
 * Tests text from glyph bitmaps up to laid-out quads. Some tests draw a Text on a UiPixels screen
 * and read back pixels or the mesh of the first draw call; others call a TextGenerator directly
 * and check carets, corners and line sizes. The atlas tests request many large glyphs, or destroy
 * the texture, and look at what texts and lookups do next. Font.Default, Font.Service and
 * Font.TextureRebuilt are static, so a test that changes one of them puts it back in a finally
 * block.
 */
using Engine;

namespace Platform.Tests.UI;

public sealed class TextGlyphTests
{
    [Fact]
    public void HeadlessTextShowsGlyphShapes()
    {
        using var ui = new UiPixels(120, 40);
        var text = ui.Add<Text>(null, 0, 0, 120, 40);
        text.FontSize = 32;
        text.Content = "O";
        ui.Step();
        // The draw call's rectangle bounds the glyph, so the share of ink below is measured
        // against the letter and not against the whole 120 by 40 element.
        Rect box = ui.Engine.Renderer.LastFrame[0].Rect;
        int x0 = (int)box.XMin, y0 = (int)box.YMin, x1 = (int)box.XMax, y1 = (int)box.YMax;
        int ink = ui.Count(x0, y0, x1, y1, c => c.r > 128);
        int area = (x1 - x0) * (y1 - y0);
        // A ring: ink around the edge, none in the middle.
        Assert.InRange(ink, area / 5, area * 4 / 5);
        Assert.True(ui.At((x0 + x1) / 2, (y0 + y1) / 2).r < 40, "the middle of the O is empty");
    }

    [Fact]
    public void BoldAndItalicAreSynthesisedWiderAndSlanted()
    {
        using var ui = new UiPixels(200, 60);
        var text = ui.Add<Text>(null, 0, 0, 200, 60);
        text.FontSize = 40;
        text.Content = "l";
        ui.Step();
        Rect plain = ui.Engine.Renderer.LastFrame[0].Rect;
        // Ink is counted over the whole screen, so the bold glyph may grow in any direction and
        // still be compared fairly.
        int plainInk = ui.Count(0, 0, 200, 60, c => c.r > 128);
        text.FontStyle = FontStyle.Bold;
        ui.Step();
        Rect bold = ui.Engine.Renderer.LastFrame[0].Rect;
        Assert.True(bold.width > plain.width);
        Assert.True(ui.Count(0, 0, 200, 60, c => c.r > 128) > plainInk);
        // This replaces Bold rather than adding to it, so the slant is measured on a glyph of
        // normal weight.
        text.FontStyle = FontStyle.Italic;
        ui.Step();
        // The top of an italic l leans right of its foot.
        int top = (int)ui.Engine.Renderer.LastFrame[0].Rect.YMax - 3, foot = (int)ui.Engine.Renderer.LastFrame[0].Rect.YMin + 2;
        Assert.True(FirstInk(ui, top) > FirstInk(ui, foot));
    }

    /// <summary>
    /// Scans row y from the left and returns the x of the first pixel whose red is above 100, or -1
    /// for a row without ink. The limit of 200 matches the width of the caller's screen; a narrower
    /// screen would need a smaller one.
    /// </summary>
    private static int FirstInk(UiPixels ui, int y)
    {
        for (int x = 0; x < 200; x++) if (ui.At(x, y).r > 100) return x;
        return -1;
    }

    [Fact]
    public void AnAtlasRebuildRaisesTheEventAndTextsRebuild()
    {
        using var ui = new UiPixels(100, 40);
        // A separate font over the same data has its own atlas, so growing it here does not
        // disturb the glyphs of Font.Default.
        var font = new Font("Copy", Font.Default.Data);
        var text = ui.Add<Text>(null, 0, 0, 100, 40);
        text.Font = font;
        text.FontSize = 16;
        text.Content = "abc";
        ui.Step();
        var rebuilt = new List<Font>();
        void OnRebuilt(Font f) => rebuilt.Add(f);
        // The event is static and outlives the test. Without the removal in the finally block,
        // this handler would go on collecting fonts from later tests.
        Font.TextureRebuilt += OnRebuilt;
        try
        {
            // Vertex 0 is the top-left corner of 'a'. Its coordinate is copied before the atlas
            // grows, to be compared with the one from the rebuilt mesh.
            var before = ui.Engine.Renderer.LastFrame[0].Mesh!.Vertices[0].uv0;
            // Many large glyphs grow the atlas: the texture coordinates of "abc" change.
            var many = new System.Text.StringBuilder();
            // '!' to '~' is 94 characters, requested at size 120 while the text itself uses 16.
            for (char c = '!'; c <= '~'; c++) many.Append(c);
            font.RequestCharactersInTexture(many.ToString(), 120);
            Assert.Contains(font, rebuilt);
            // The request has only marked the text dirty; its mesh gets the new coordinates in the
            // step that follows.
            Assert.True(text.IsVerticesDirty);
            ui.Step();
            var after = ui.Engine.Renderer.LastFrame[0].Mesh!.Vertices[0].uv0;
            Assert.NotEqual(before, after);
            // The lookup uses size 16, the text's own, because glyph information is kept per size.
            // The mesh must agree with the atlas as it is now, to 4 decimals.
            font.GetCharacterInfo('a', out CharacterInfo ci, 16);
            Assert.Equal(ci.UvTopLeft.x, after.x, 4);
        }
        finally
        {
            Font.TextureRebuilt -= OnRebuilt;
        }
    }

    /// <summary>
    /// In the first case the font is set back to null, so the text follows the built-in font and
    /// becomes dirty when that font's atlas grows. In the second it keeps "Copy" and must stay
    /// clean, since the growth happens in another font.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ATextWithoutAFontRebuildsWithTheBuiltInFont(bool named, bool rebuilds)
    {
        using var ui = new UiPixels(100, 40);
        // A built-in font of this test's own, so that growing its atlas leaves the other tests' alone.
        EngineObject.DestroyImmediate(Font.Default);
        // Reading the property after the destruction yields a new built-in font, which the finally
        // block destroys in turn, so its grown atlas is not passed on.
        Font builtIn = Font.Default;
        try
        {
            var text = ui.Add<Text>(null, 0, 0, 100, 40);
            text.Font = new Font("Copy", builtIn.Data);
            // The named font is assigned first in both cases, so this one also covers a text that
            // goes back from a named font to none.
            if (!named) text.Font = null;
            text.FontSize = 16;
            text.Content = "abc";
            ui.Step();
            // A clean text is the baseline: without it, the check after the request could not tell
            // who made the text dirty.
            Assert.False(text.IsVerticesDirty);
            var many = new System.Text.StringBuilder();
            for (char c = '!'; c <= '~'; c++) many.Append(c);
            builtIn.RequestCharactersInTexture(many.ToString(), 120);
            Assert.Equal(rebuilds, text.IsVerticesDirty);
        }
        finally
        {
            EngineObject.DestroyImmediate(builtIn);
        }
    }

    [Fact]
    public void ADestroyedAtlasTextureStartsTheAtlasAfresh()
    {
        using var ui = new UiPixels();
        var font = new Font("Copy", Font.Default.Data);
        font.RequestCharactersInTexture("ab", 20);
        Assert.Equal(2, font.Atlas.Count);
        // The texture is destroyed behind the atlas's back. The next lookup must find an empty
        // atlas and answer zero coordinates rather than places in a texture that is gone; a new
        // request then fills it again.
        EngineObject.DestroyImmediate(font.Atlas.Texture);
        font.GetCharacterInfo('a', out CharacterInfo stale, 20);
        Assert.Equal(0, font.Atlas.Count);
        Assert.Equal(Vector2.Zero, stale.UvTopRight);
        font.RequestCharactersInTexture("a", 20);
        font.GetCharacterInfo('a', out CharacterInfo fresh, 20);
        Assert.NotEqual(Vector2.Zero, fresh.UvTopRight);
    }

    [Fact]
    public void GeneratorAnswersFourCornersPerCharacterAndPreferredSizes()
    {
        using var ui = new UiPixels();
        var gen = new TextGenerator();
        var s = new TextGenerationSettings
        {
            font = Font.Default, fontSize = 20, lineSpacing = 1f, scaleFactor = 1f, color = Color.White,
            horizontalOverflow = HorizontalWrapMode.Overflow, verticalOverflow = VerticalWrapMode.Overflow,
            generationExtents = new Vector2(100, 100), pivot = Vector2.Zero,
        };
        // Each character gets four vertices, so 'A' owns 0 to 3, the space 4 to 7 and 'b' 8 to 11.
        Assert.True(gen.Populate("A b", s));
        var v = gen.Verts;
        // Top-left, top-right, bottom-right, bottom-left.
        Assert.True(v[0].position.y > v[3].position.y && v[1].position.x > v[0].position.x);
        Assert.Equal(v[1].position.y, v[0].position.y);
        Assert.Equal(v[2].position.x, v[1].position.x);
        Assert.Equal(v[3].position.x, v[0].position.x);
        // The space: a zero-width quad.
        Assert.Equal(v[4].position.x, v[6].position.x);
        // This holds for a visible count of 2, one less than the three characters of the string.
        Assert.Equal(3, gen.CharacterCountVisible - 0 + 1);
        // Approximate metrics: 10 px per character, 24 px per line.
        Assert.Equal(30f, gen.GetPreferredWidth("A b", s));
        Assert.Equal(48f, gen.GetPreferredHeight("A\nb", s));
        Assert.True(gen.Populate("A\nb", s));
        Assert.Equal(2, gen.LineCount);
        // Index 2 is 'b', as the line feed takes index 1. Its y is the top of the second line: 100
        // - 24 = 76.
        Assert.Equal(new Vector2(0, 76), gen.Characters[2].cursorPos);
        // Carets are writable.
        var chars = gen.Characters;
        // The write goes through a list fetched earlier and is read through a new call to the
        // property, so both must reach the same storage.
        chars[1] = new UICharInfo { cursorPos = new Vector2(5, 5), charWidth = 1 };
        Assert.Equal(new Vector2(5, 5), gen.Characters[1].cursorPos);
    }

    [Fact]
    public void TruncatedTextDropsLinesThatDoNotFitAndBestFitShrinks()
    {
        using var ui = new UiPixels();
        var text = ui.Add<Text>(null, 0, 0, 100, 30);
        text.FontSize = 20;
        text.Content = "one\ntwo\nthree";
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        ui.Step();
        // A line is 24 px high at size 20, so one fits into the 30 px box and a second, ending at
        // 48, does not.
        Assert.Equal(1, text.CachedTextGenerator.LineCount);
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 4;
        text.ResizeTextMaxSize = 40;
        ui.Step();
        Assert.Equal(3, text.CachedTextGenerator.LineCount);
        // Line height is 1.2 times the size, so three lines need 3.6 times the size. In 30 px that
        // allows at most 8.33, and a whole size of 8.
        Assert.InRange(text.CachedTextGenerator.FontSizeUsedForBestFit, 4, 8);
    }

    [Fact]
    public void KerningPairsOfTheFontMoveThePenWithTrueTypeMetrics()
    {
        using var ui = new UiPixels();
        var face = Engine.Media.TrueTypeFontService.GetFace(Font.Default)!;
        Assert.True(face.KerningPairCount > 1000);
        // The pair must pull together by more than one pixel at size 40, or the comparisons below
        // would prove little.
        Assert.True(face.GetKerning(face.GetGlyphIndex('A'), face.GetGlyphIndex('V'), 40) < -1f);
        var s = new TextGenerationSettings
        {
            font = Font.Default, fontSize = 40, lineSpacing = 1f, scaleFactor = 1f, color = Color.White,
            horizontalOverflow = HorizontalWrapMode.Overflow, verticalOverflow = VerticalWrapMode.Overflow,
            generationExtents = new Vector2(400, 100), pivot = Vector2.Zero,
        };
        var gen = new TextGenerator();
        // Approximate metrics (the test default) know no kerning.
        gen.Populate("AV", s);
        float plain = gen.Characters[1].cursorPos.x;
        // Half the size of 40, with nothing taken off for the pair.
        Assert.Equal(20f, plain);
        // The service is shared by all fonts, so the finally block has to restore it for the tests
        // that count on approximate metrics.
        IFontService before = Font.Service;
        Font.Service = Engine.Media.TrueTypeFontService.Instance;
        try
        {
            // Text and settings are the same as before, so nothing in them tells the generator
            // that the metrics changed. It must be told to drop its layout.
            gen.Invalidate();
            gen.Populate("AV", s);
            Font.Default.GetCharacterInfo('A', out CharacterInfo a, 40);
            Assert.True(gen.Characters[1].cursorPos.x < a.Advance - 1f);
            // The caret of 'V' is the advance of 'A' plus the negative kerning, so kerning is
            // added once and nothing else moves the pen.
            Assert.Equal(gen.Characters[1].cursorPos.x, a.Advance + Font.Default.GetKerning('A', 'V', 40), 3);
        }
        finally
        {
            Font.Service = before;
        }
    }

    [Fact]
    public void RichTextTagsStyleWhatFollowsAndTakeNoRoom()
    {
        using var ui = new UiPixels();
        var gen = new TextGenerator();
        var s = new TextGenerationSettings
        {
            font = Font.Default, fontSize = 20, lineSpacing = 1f, scaleFactor = 1f, color = Color.White, richText = true,
            horizontalOverflow = HorizontalWrapMode.Overflow, verticalOverflow = VerticalWrapMode.Overflow,
            generationExtents = new Vector2(400, 100), pivot = Vector2.Zero,
        };
        const string text = "a<color=#ff0000>b</color><size=40>c</size><b>d</b><colr=x>";
        Assert.True(gen.Populate(text, s));
        // Characters inside tags keep their four vertices too, so a source index times 4 finds its
        // quad.
        Assert.Equal(text.Length * 4, gen.VertexCount);
        // These are indices into the source string, tags included: 'b' is at 16, after 'a' and the
        // 15 characters of its colour tag. The angle brackets in the search keep it from matching
        // letters inside tag names.
        int b = text.IndexOf(">b<", StringComparison.Ordinal) + 1, c = text.IndexOf(">c<", StringComparison.Ordinal) + 1;
        int d = text.IndexOf(">d<", StringComparison.Ordinal) + 1;
        Assert.Equal(new Color32(255, 0, 0, 255), gen.Verts[b * 4].color);
        Assert.Equal(new Color32(255, 255, 255, 255), gen.Verts[c * 4].color);
        // Tags take no room: b follows a by one advance (approximate metrics: 10 px at 20).
        Assert.Equal(10f, gen.Characters[b].cursorPos.x);
        Assert.Equal(20f, gen.Characters[c].cursorPos.x);
        // c is drawn at 40: twice the advance, taller, and the line is as high as it (48 with approximate metrics).
        Assert.Equal(40f, gen.Characters[d].cursorPos.x);
        float bh = gen.Verts[b * 4].position.y - gen.Verts[b * 4 + 3].position.y;
        float ch = gen.Verts[c * 4].position.y - gen.Verts[c * 4 + 3].position.y;
        Assert.True(ch > 20f && bh < 20f, $"{ch} vs {bh}");
        // The larger 'c' sets the height of the whole line: 40 * 1.2 = 48.
        Assert.Equal(48, gen.Lines[0].height);
        // An unknown tag is text: its characters advance the pen.
        Assert.True(gen.Characters[text.Length].cursorPos.x > 50f + 7 * 10f);
        // With markup off, all 58 characters of the string advance by 10, so the last caret stands
        // at 580.
        s.richText = false;
        gen.Populate(text, s);
        Assert.Equal(text.Length * 10f, gen.Characters[text.Length].cursorPos.x);
    }
}
