/*
 * Feeds hand-made lines, runs and sprites to a RenderCache and checks two passes over them:
 * OnAlignByGeometry, which shifts the drawing offset to the ink of the first line, and
 * OnCheckLineY, which measures before the vertices are built. No parser or layout runs, so every
 * rectangle is chosen by the test. Expected values come from the same font metrics the cache uses,
 * read through Glyph. The font service is static, so it is swapped for the TrueType one and put
 * back in Dispose.
 */
using Engine;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>Glyph geometry: the alignment shift of the first line, and the glyphs the measuring pass requests.</summary>
public sealed class RenderCacheAlignTests : IDisposable
{
    private readonly RichTextFixture _fx = new();
    private readonly LayoutOwner _owner = new();
    private readonly RenderCache _cache;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the service that was there
    /// before the swap.
    /// </summary>
    private readonly IFontService _previous = Font.Service;

    public RenderCacheAlignTests()
    {
        Font.Service = new Engine.Media.TrueTypeFontService();
        _cache = new RenderCache(_owner);
        _owner.renderCache = _cache;
    }

    public void Dispose()
    {
        _cache.Release();
        Font.Service = _previous;
        _fx.Dispose();
    }

    private TextNode Run(string text) =>
        new() { owner = _owner, d_text = text, d_font = Font.Default, d_fontSize = 20, d_color = Color.White };

    /// <summary>
    /// A glyph has metrics only after it was requested at that size, so the request comes first.
    /// </summary>
    private static CharacterInfo Glyph(char c, int size)
    {
        Font.Default.RequestCharactersInTexture(c.ToString(), size);
        Assert.True(Font.Default.GetCharacterInfo(c, out CharacterInfo g, size));
        return g;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_first_line_run_shifts_by_its_left_bearing_and_the_room_above_its_ink(float ppu)
    {
        // Two runs share the first line; their rectangles lie side by side at x 0 and x 30, both
        // 40 high.
        var first = new Line(new Vector2(60, 40));
        var second = new Line(new Vector2(60, 40));
        _cache.cacheText(first, Run("Tq"), "Tq", new Rect(0, 0, 30, 40));
        _cache.cacheText(first, Run("b"), "b", new Rect(30, 0, 10, 40));
        // A sprite below the first line does not count.
        _cache.cacheISprite(second, new SpriteNode(), new RichTextFixture.FakeSprite(10, 10), new Rect(0, 41, 10, 10));
        // Glyphs are rasterised in pixels and the offset is in units: at ppu 2 a 20 unit font uses
        // 40 pixel glyphs, and u = 0.5 turns their metrics back into units. A highest glyph of 30
        // pixels would reach 15 units and leave 25 of the 40.
        int size = (int)(20 * ppu);
        float u = 1f / ppu;
        // Each run offers the room between the line's height and its own highest glyph; the largest room wins.
        float room = Math.Max(40 - Math.Max(Glyph('T', size).MaxY, Glyph('q', size).MaxY) * u, 40 - Glyph('b', size).MaxY * u);

        var offset = new Vector2(0, 0);
        _cache.OnAlignByGeometry(ref offset, ppu, 40);

        // Across, only the first glyph of the first run counts; "b" further right has no say.
        Assert.Equal(Glyph('T', size).MinX * u, offset.x, 4);
        Assert.Equal(room, offset.y, 4);
    }

    [Fact]
    public void A_sprite_on_the_first_line_cancels_the_shift()
    {
        // The same "Tq" run shifts the offset when it stands alone, so a zero here is the sprite's
        // doing.
        var line = new Line(new Vector2(60, 40));
        _cache.cacheText(line, Run("Tq"), "Tq", new Rect(0, 0, 30, 40));
        _cache.cacheISprite(line, new SpriteNode(), new RichTextFixture.FakeSprite(10, 10), new Rect(30, 0, 10, 10));
        var offset = new Vector2(0, 0);
        _cache.OnAlignByGeometry(ref offset, 1, 40);
        Assert.Equal(new Vector2(0, 0), offset);
    }

    [Fact]
    public void A_run_without_any_glyph_leaves_the_offset_alone()
    {
        // The built-in face has no CJK glyphs.
        _cache.cacheText(new Line(new Vector2(60, 40)), Run("中文"), "中文", new Rect(0, 0, 30, 40));
        var offset = new Vector2(0, 0);
        _cache.OnAlignByGeometry(ref offset, 1, 40);
        Assert.Equal(new Vector2(0, 0), offset);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Measuring_the_lines_requests_every_glyph_that_building_the_vertices_needs(bool underline, bool strike)
    {
        // A font object of its own keeps glyphs requested through Font.Default out of the count.
        var font = new Font("Fresh", Font.Default.Data);
        var node = new TextNode
        {
            owner = _owner, d_text = "ab", d_font = font, d_fontSize = 20, d_color = Color.White,
            d_bUnderline = underline, d_bStrickout = strike,
        };
        var line = new Line(new Vector2(30, 20));
        _cache.cacheText(line, node, "ab", new Rect(0, 0, 30, 20));
        // The limits start inverted, so the first measured value replaces both.
        line.minY = float.MaxValue;
        line.maxY = -float.MaxValue;
        _cache.OnCheckLineY(1);
        // Counted between measuring and building: a glyph first requested by the build, such as
        // one for the underline or strike-out, would raise the count.
        int glyphs = font.Atlas.Count;
        // An atlas that grew while vertices were built would leave the first ones with stale coordinates.
        _cache.RenderVertices(new VertexHelper(), new Rect(0, 0, 100, 100), new Vector2(0, 0), 1);
        Assert.Equal(glyphs, font.Atlas.Count);
    }
}
