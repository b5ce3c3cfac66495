/*
 * Checks that shadow and outline add tinted, shifted copies of vertices and place them before the
 * originals, which therefore draw on top. The first tests build quads by hand and call Effect
 * directly; the later ones cache text runs in a RenderCache and let RenderVertices apply the
 * effect. Results are read from the shared VertexHelper, either as its own vertices and indices or
 * through Stream as expanded triangles. A quad counts as four vertices in the first form and six
 * in the second.
 */
using Engine;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>Shadow and outline of vertex streams, alone and on text runs.</summary>
public sealed class EffectTests : IDisposable
{
    private readonly RichTextFixture _fx = new();
    private readonly IFontService _previous = Font.Service;
    private readonly LayoutOwner _owner = new();
    private readonly VertexHelper _vh = new();

    public EffectTests()
    {
        // The service is swapped before the cache is cleared, so nothing cached under the previous
        // service is used here. Dispose puts the service back and clears the cache again for the
        // same reason.
        Font.Service = new Engine.Media.TrueTypeFontService();
        FontCache.Clear();
        _owner.renderCache = new RenderCache(_owner);
    }

    public void Dispose()
    {
        _owner.renderCache.Release();
        Font.Service = _previous;
        FontCache.Clear();
        _fx.Dispose();
    }

    private static void Quad(VertexHelper vh, Color32 c)
    {
        // Taken before the vertices are added: the triangle indices are absolute, so a second quad
        // has to start at 4.
        int n = vh.CurrentVertCount;
        vh.AddVert(new Vector3(0, 0, 0), c, default);
        vh.AddVert(new Vector3(0, 10, 0), c, default);
        vh.AddVert(new Vector3(10, 10, 0), c, default);
        vh.AddVert(new Vector3(10, 0, 0), c, default);
        vh.AddTriangle(n, n + 1, n + 2);
        vh.AddTriangle(n + 2, n + 3, n);
    }

    private List<UIVertex> Stream()
    {
        var list = new List<UIVertex>();
        _vh.GetUIVertexStream(list);
        return list;
    }

    [Fact]
    public void Outline_of_one_quad_puts_four_tinted_shifted_copies_under_the_quad()
    {
        var white = new Color32(255, 255, 255, 128);
        Quad(_vh, white);
        Effect.Outline(_vh, 0, new Color(1, 0, 0, 1), new Vector2(2, 3));
        List<UIVertex> v = Stream();
        // Four copies and the original make five quads of six stream vertices each. The original
        // holds the last six, from 24 on.
        Assert.Equal(30, v.Count);
        Assert.All(v.Skip(24), x => Assert.Equal(white, x.color));
        Assert.Equal(new Vector3(0, 0, 0), v[24].position);
        // The copies take the effect's red but keep the vertex alpha, 128, scaled by the effect's
        // alpha of 1.
        Assert.All(v.Take(24), x => Assert.Equal(new Color32(255, 0, 0, 128), x.color));
        // Pass order: (x, y), (x, -y), (-x, y), (-x, -y); each pass shifts the copies of the pass before.
        Assert.Equal(new Vector3(2, 3, 0), v[0].position);
        Assert.Equal(new Vector3(2, -3, 0), v[6].position);
        Assert.Equal(new Vector3(-2, 3, 0), v[12].position);
        Assert.Equal(new Vector3(-2, -3, 0), v[18].position);
    }

    [Fact]
    public void Shadow_covers_only_the_vertices_from_start()
    {
        Quad(_vh, new Color32(0, 0, 255, 255));
        // The start is a position in the index list, not a vertex number: 6 after one quad, where
        // the vertex count is 4.
        int start = _vh.CurrentIndexCount;
        Quad(_vh, new Color32(255, 255, 255, 255));
        Effect.Shadow(_vh, start, new Color(0, 0, 0, 0.5f), new Vector2(1, -1));
        List<UIVertex> v = Stream();
        // Six vertices of the untouched blue quad, six of the shadow from 6 on, six of the white
        // original from 12 on. Opaque white under a half transparent effect gives a shadow alpha
        // of 128.
        Assert.Equal(18, v.Count);
        Assert.Equal(new Color32(0, 0, 255, 255), v[0].color);
        Assert.Equal(new Vector3(1, -1, 0), v[6].position);
        Assert.Equal(new Color32(0, 0, 0, 128), v[6].color);
        Assert.Equal(new Vector3(0, 0, 0), v[12].position);
    }

    /// <summary>
    /// The copies number includes the original: a shadow makes two quads out of one, an outline
    /// five.
    /// </summary>
    [Theory]
    [InlineData(EffectType.Shadow, 2)]
    [InlineData(EffectType.Outline, 5)]
    public void An_effect_on_a_later_run_leaves_the_earlier_runs_as_they_were(EffectType type, int copies)
    {
        // Rewriting the whole buffer for every run made shadowed text quadratic in its length.
        var blue = new Color32(0, 0, 255, 255);
        Quad(_vh, blue);
        Quad(_vh, blue);
        int start = _vh.CurrentIndexCount;
        Quad(_vh, new Color32(255, 255, 255, 255));
        var node = new TextNode { effectType = type, effectColor = Color.Black, effectDistance = new Vector2(1, 1) };
        Effect.Apply(_vh, start, node);
        // Eight vertices and twelve indices belong to the blue quads. An outline brings the totals
        // to 8 + 20 = 28 vertices and 12 + 30 = 42 indices.
        Assert.Equal(8 + 4 * copies, _vh.CurrentVertCount);
        Assert.Equal(12 + 6 * copies, _vh.CurrentIndexCount);
        var v = new UIVertex();
        for (int i = 0; i < 8; i++)
        {
            _vh.PopulateUIVertex(ref v, i);
            Assert.Equal(blue, v.color);
        }
        // Rebuilds the index pattern of Quad, 0 1 2 2 3 0, raised by 4 for the second quad: i = 10
        // gives 3 + 4 = 7.
        for (int i = 0; i < 12; i++)
            Assert.Equal((i % 6) switch { 0 => 0, 1 => 1, 2 => 2, 3 => 2, 4 => 3, _ => 0 } + i / 6 * 4, _vh.GetIndex(i));
    }

    [Fact]
    public void Apply_shadow_is_the_list_form()
    {
        var list = new List<UIVertex> { new() { color = new Color32(9, 9, 9, 255) }, new() { color = new Color32(9, 9, 9, 51) } };
        // The range 1 to 2 excludes its end, so only the second entry is copied. The shadow takes
        // over its place and the original moves to the end of the list.
        Effect.ApplyShadow(list, new Color32(255, 0, 0, 255), 1, 2, 2, -3);
        Assert.Equal(3, list.Count);
        Assert.Equal(new Color32(9, 9, 9, 255), list[0].color);
        Assert.Equal(new Vector3(2, -3, 0), list[1].position);
        Assert.Equal(new Color32(255, 0, 0, 51), list[1].color);
        Assert.Equal(new Color32(9, 9, 9, 51), list[2].color);
    }

    [Theory]
    [InlineData(EffectType.Outline)]
    [InlineData(EffectType.Shadow)]
    public void A_disabled_effect_adds_nothing(EffectType type)
    {
        Quad(_vh, new Color32(255, 255, 255, 255));
        // An effect colour with zero alpha is what turns the effect off; the distance is still
        // set.
        var node = new TextNode { effectType = type, effectColor = new Color(0, 0, 0, 0), effectDistance = new Vector2(1, 1) };
        Effect.Apply(_vh, 0, node);
        Assert.Equal(4, _vh.CurrentVertCount);
        Assert.Equal(6, _vh.CurrentIndexCount);
    }

    [Theory]
    [InlineData(EffectType.Null, 1)]
    [InlineData(EffectType.Shadow, 2)]
    [InlineData(EffectType.Outline, 5)]
    public void A_run_with_an_underline_gets_its_effect_over_glyphs_and_line(EffectType type, int copies)
    {
        var node = new TextNode
        {
            owner = _owner, d_text = "ab", d_font = Font.Default, d_fontSize = 10, d_bUnderline = true,
            d_color = Color.White, effectType = type, effectColor = Color.Black, effectDistance = new Vector2(1, 1),
        };
        RenderCache cache = _owner.renderCache;
        cache.cacheText(new Line(new Vector2(30, 20)), node, "ab", new Rect(0, 0, 30, 20));
        cache.RenderVertices(_vh, new Rect(0, 0, 100, 100), new Vector2(0, 0), 1);
        List<UIVertex> v = Stream();
        // Two glyphs and the underline are three quads, or 18 stream vertices per copy. With an
        // outline that makes 90: 72 black ones first, then the 18 white originals.
        Assert.Equal(copies * 3 * 6, v.Count);
        Assert.All(v.Skip((copies - 1) * 18), x => Assert.Equal(new Color32(255, 255, 255, 255), x.color));
        Assert.All(v.Take((copies - 1) * 18), x => Assert.Equal(new Color32(0, 0, 0, 255), x.color));
    }
    [Theory]
    [InlineData(EffectType.Shadow, 2)]
    [InlineData(EffectType.Outline, 5)]
    public void Runs_of_a_text_each_add_their_own_copies_and_leave_the_others(EffectType type, int copies)
    {
        RenderCache cache = _owner.renderCache;
        var line = new Line(new Vector2(90, 20));
        for (int i = 0; i < 3; i++)
        {
            var node = new TextNode
            {
                owner = _owner, d_text = "ab", d_font = Font.Default, d_fontSize = 10, d_color = Color.White,
                effectType = type, effectColor = Color.Black, effectDistance = new Vector2(1, 1),
            };
            // The runs sit at x = 0, 30 and 60 on one line, so a vertex's position tells which run
            // it came from.
            cache.cacheText(line, node, "ab", new Rect(30 * i, 0, 30, 20));
        }
        cache.RenderVertices(_vh, new Rect(0, 0, 100, 100), new Vector2(0, 0), 1);
        // Four vertices per glyph and copy: no run turns the runs before it into a triangle stream again.
        Assert.Equal(3 * 2 * 4 * copies, _vh.CurrentVertCount);
        List<UIVertex> v = Stream();
        Assert.Equal(3 * 2 * 6 * copies, v.Count);
        for (int run = 0; run < 3; run++)
        {
            // Each run fills one unbroken block of the stream, its copies first and its originals
            // in the last 12. With a shadow, run 1 takes vertices 24 to 47.
            List<UIVertex> own = v.Skip(run * 12 * copies).Take(12 * copies).ToList();
            Assert.All(own.Take(12 * (copies - 1)), x => Assert.Equal(new Color32(0, 0, 0, 255), x.color));
            Assert.All(own.Skip(12 * (copies - 1)), x => Assert.Equal(new Color32(255, 255, 255, 255), x.color));
            // Originals stay in their own slot, with two units of slack on the left: run 1 lies
            // between 28 and 60.
            Assert.All(own.Skip(12 * (copies - 1)), x => Assert.InRange(x.position.x, 30 * run - 2, 30 * run + 30));
        }
    }
}
