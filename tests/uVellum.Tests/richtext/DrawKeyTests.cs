/*
 * Lays out markup with offset tags, steps a headless engine once and compares the offset draws in
 * use with the expected batches. Their keys must differ, and their vertices must add up to all the
 * glyphs.
 */
using Engine;
using Platform.Headless;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>Batches that differ only in their offset bounds draw through draw objects of their own.</summary>
public sealed class DrawKeyTests : IDisposable
{
    private readonly RichTextFixture _fx = new();
    private readonly HeadlessEngine _engine = new(200, 60);
    private readonly SymbolText _text;

    public DrawKeyTests()
    {
        _text = RichTextFixture.OnCanvas(200, 60, 20);
    }

    public void Dispose()
    {
        _engine.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// 516 is 4 + 512, so a key keeping only the low nine bits of a bound would confuse the two.
    /// Equal bounds share one draw.
    /// </summary>
    [Theory]
    [InlineData("<offset x=4 y=4>aaa#g<offset x=5 y=4>bbb", 2)]
    [InlineData("<offset x=4 y=4>aaa#g<offset x=516 y=4>bbb", 2)]
    [InlineData("<offset x=4 y=4>aaa#g<offset x=4 y=516>bbb#g<offset x=5 y=5>ccc", 3)]
    [InlineData("<offset x=4 y=4>aaa#g<offset x=4 y=4>bbb", 1)]
    public void Each_offset_batch_draws_its_own_glyphs(string markup, int batches)
    {
        _text.text = markup;
        _engine.Step();
        List<Draw> offsets = _text.UsedDraws.Where(d => d.type == DrawType.Offset).ToList();
        Assert.Equal(batches, offsets.Count);
        Assert.Equal(batches, offsets.Select(d => d.key).Distinct().Count());
        // The tags contain none of these three letters, so this counts visible glyphs only: six
        // give 24 vertices.
        int glyphs = markup.Count(c => c is 'a' or 'b' or 'c');
        Assert.Equal(glyphs * 4, offsets.Sum(d => d.canvasRenderer.VertexCount));
    }
}
