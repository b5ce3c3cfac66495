/*
 * Checks line breaking, alignment and recolouring of text. The same table of cases runs through
 * TextLayout.Layout and through a TextGenerator, so the two must break lines alike. A further test
 * steps an engine and compares the drawn mesh with the carets of the text's generator. The last
 * two change the colour of a text already laid out and expect positions, texture coordinates and
 * colours to match a fresh layout. Expected numbers rest on approximate metrics, so another
 * Font.Service would change them.
 */
using Engine;
using Platform.Headless;
using static Platform.Tests.Infrastructure.UiTree;

namespace Platform.Tests.UI;

public sealed class TextLayoutTests
{
    // Approximate metrics: latin glyphs advance half the size, wide (CJK) glyphs the full size.
    [Theory]
    [InlineData("hello world", 60f, true, "hello|world")]
    [InlineData("hello world", 200f, true, "hello world")]
    [InlineData("hello world", 60f, false, "hello world")]
    [InlineData("abcdefghij", 40f, true, "abcd|efgh|ij")]
    [InlineData("正在进入游戏中", 45f, true, "正在|进入|游戏|中")]
    [InlineData("line one\nline two", 500f, true, "line one|line two")]
    [InlineData("a\r\n\nb", 500f, true, "a||b")]
    [InlineData("go 正在进入", 50f, true, "go 正|在进|入")]
    public void LinesBreakAtWidthAndLineFeeds(string text, float width, bool wrap, string expected)
    {
        var lines = new List<TextLine>();
        // At size 20 a latin glyph takes 10 px and a wide one 20. "go 正" is 10 + 10 + 10 + 20 = 50
        // and just fits into 50; "在进" takes 40, and a third wide glyph would make 60.
        TextLayout.Layout(text, Font.Default, 20, FontStyle.Normal, width, wrap, lines);
        Assert.Equal(expected, string.Join("|", lines.Select(l => l.Text)));
        // A line may be wider than the limit if it holds a single character, since that cannot be
        // split further.
        Assert.All(lines, l => Assert.True(!wrap || l.Width <= width || l.Text.Length == 1));
    }

    /// <summary>
    /// These are the cases of the layout test above; a change to the breaking rules has to be made
    /// in both tables.
    /// </summary>
    [Theory]
    [InlineData("hello world", 60f, true, "hello|world")]
    [InlineData("hello world", 200f, true, "hello world")]
    [InlineData("hello world", 60f, false, "hello world")]
    [InlineData("abcdefghij", 40f, true, "abcd|efgh|ij")]
    [InlineData("正在进入游戏中", 45f, true, "正在|进入|游戏|中")]
    [InlineData("line one\nline two", 500f, true, "line one|line two")]
    [InlineData("a\r\n\nb", 500f, true, "a||b")]
    [InlineData("go 正在进入", 50f, true, "go 正|在进|入")]
    public void TheGeneratorBreaksLinesLikeTheLayout(string text, float width, bool wrap, string expected)
    {
        using var engine = new HeadlessEngine(800, 600);
        var gen = new TextGenerator();
        var settings = new TextGenerationSettings
        {
            font = Font.Default, fontSize = 20, lineSpacing = 1f, scaleFactor = 1f, color = Color.White,
            horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
            verticalOverflow = VerticalWrapMode.Overflow, generationExtents = new Vector2(width, 500f),
        };
        Assert.True(gen.Populate(text, settings));
        // Spaces and line feeds have quads as well, which keeps vertex index and character index
        // in step.
        Assert.Equal(text.Length * 4, gen.VertexCount);
        // The extra entry is the caret after the last character.
        Assert.Equal(text.Length + 1, gen.CharacterCount);
        var lines = gen.Lines;
        var parts = new List<string>();
        for (int i = 0; i < lines.Count; i++)
        {
            // Lines know just where they start, so a line ends where the next one begins, or at
            // the end of the text. That range still holds the space or line feed at the break:
            // "hello world" starts lines at 0 and 6, and "hello " is trimmed before comparing.
            int start = lines[i].startCharIdx;
            int end = i + 1 < lines.Count ? lines[i + 1].startCharIdx : text.Length;
            parts.Add(text[start..end].TrimEnd(' ', '\n', '\r'));
        }
        Assert.Equal(expected, string.Join("|", parts));
    }

    [Fact]
    public void WrappedTextPlacesEachLineAlignedRight()
    {
        using var engine = new HeadlessEngine(800, 600);
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        // The rect is 60 wide and 100 high with its corner at the origin. "hello " and "world"
        // cannot share a line of 60, and a 50 px word aligned right starts at 10.
        var so = Ui("Label", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(60f, 100f)).SceneObject;
        var text = so.AddComponent<Text>();
        text.FontSize = 20;
        text.Content = "hello world";
        text.Alignment = TextAnchor.UpperRight;
        engine.Step();
        var calls = engine.Renderer.LastFrame;
        Assert.Single(calls);
        Assert.Equal(DrawKind.Mesh, calls[0].Kind);
        Assert.Same(Font.Default.MainTexture, calls[0].Texture);
        // One quad per visible glyph, inside the rect's right part.
        Assert.Equal(10 * 4, calls[0].Mesh!.VertexCount);
        Assert.InRange(calls[0].Rect.XMin, 9f, 16f);
        Assert.InRange(calls[0].Rect.XMax, 50f, 64f);
        // Approximate metrics: 10 px per latin glyph, 24 px lines from the top (100).
        TextGenerator gen = text.CachedTextGenerator;
        Assert.Equal(2, gen.LineCount);
        // 'w' is character 6; the space at 5 still belongs to the first line.
        Assert.Equal(6, gen.Lines[1].startCharIdx);
        Assert.Equal(new[] { 100f, 76f }, gen.Lines.Select(l => l.topY));
        Assert.Equal(new Vector2(10f, 100f), gen.Characters[0].cursorPos);
        Assert.Equal(new Vector2(10f, 76f), gen.Characters[6].cursorPos);
        // Index 11 is the closing caret, at the right edge: 10 + 5 * 10 = 60.
        Assert.Equal(new Vector2(60f, 76f), gen.Characters[11].cursorPos);
    }

    // A colour change on a laid-out text: the kept layout must show exactly what a fresh layout in the new colour
    // shows, markup colours (whose alpha follows the text's) included.
    [Theory]
    [InlineData("hello world", false)]
    [InlineData("hello <b>bold</b> world", true)]
    [InlineData("a <color=#ff0000>red</color> word", true)]
    [InlineData("a <color=#ff0000>red</color> word", false)]
    [InlineData("正在进入 <size=30>big</size>", true)]
    public void A_new_colour_gives_what_a_fresh_layout_gives(string text, bool rich)
    {
        using var engine = new HeadlessEngine(800, 600);
        var settings = new TextGenerationSettings
        {
            font = Font.Default, fontSize = 20, lineSpacing = 1f, scaleFactor = 1f, color = Color.White, richText = rich,
            horizontalOverflow = HorizontalWrapMode.Wrap, verticalOverflow = VerticalWrapMode.Overflow,
            generationExtents = new Vector2(90f, 500f),
        };
        // One generator goes through all the colours while a new one is made for each. White comes
        // after a half-transparent colour, so alpha that was scaled into the kept vertices and not
        // recovered would show up as a difference.
        var kept = new TextGenerator();
        Assert.True(kept.Populate(text, settings));
        foreach (var colour in new[] { new Color(0.2f, 0.4f, 0.6f, 0.5f), Color.White, new Color(1f, 0f, 0f, 0f) })
        {
            settings.color = colour;
            Assert.True(kept.Populate(text, settings));
            var fresh = new TextGenerator();
            Assert.True(fresh.Populate(text, settings));
            // Position and texture coordinate are compared along with colour, so a recolouring
            // that disturbs the geometry fails too.
            Assert.Equal(fresh.Verts.Select(v => (v.position, v.color, v.uv0)), kept.Verts.Select(v => (v.position, v.color, v.uv0)));
            Assert.Equal(fresh.Characters, kept.Characters);
            Assert.Equal(fresh.LineCount, kept.LineCount);
        }
    }

    // The kept layout hands the new colour to the text's mesh as it is copied: the drawn glyphs and the
    // generator's vertices must both show it.
    [Fact]
    public void A_text_in_a_new_colour_draws_it_and_its_generator_answers_it()
    {
        using var ui = new UiPixels(200, 50);
        var text = ui.Add<Text>(null, 0, 0, 200, 50);
        text.Content = "hello world";
        // The first step lays the text out in its old colour; without it the new colour would
        // simply be part of the first layout.
        ui.Step();
        text.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        ui.Step();
        // The conversion gives bytes 51, 102, 153 and 255, the form in which vertices hold their
        // colour.
        Color32 want = text.Color;
        var drawn = ui.Engine.Renderer.LastFrame.Single(c => c.Mesh is not null).Mesh!;
        // 10 visible glyphs of 4 vertices; the space is not drawn.
        Assert.Equal(40, drawn.VertexCount);
        foreach (UIVertex v in drawn.Vertices) Assert.Equal(want, v.color);
        Assert.All(text.CachedTextGenerator.Verts, v => Assert.Equal(want, v.color));
    }
}
