/*
 * Checks that TrueTypeFontService measures characters from a font's own bytes, and that it falls
 * back to ApproximateFontService when those bytes are missing or unreadable. GetFace shows which
 * way a font goes: a shared face for readable data, null otherwise.
 */
using Engine;
using Engine.Media;

namespace Platform.Tests.Media;

public class TrueTypeFontServiceTests
{
    private static readonly TrueTypeFontService Service = TrueTypeFontService.Instance;

    [Fact]
    public void MetricsComeFromTheFontBytes()
    {
        var font = new Font("sample", SampleFont.Data);

        Assert.True(Service.TryGetCharacter(font, '中', 32, FontStyle.Normal, out var zhong));
        Assert.True(Service.TryGetCharacter(font, 'i', 32, FontStyle.Normal, out var i));
        var line = Service.GetLineMetrics(font, 32);

        Assert.Equal('中', zhong.CodePoint);
        Assert.True(zhong.Advance > i.Advance * 2, "an ideograph is much wider than an i");
        Assert.True(line.Ascent > 0 && line.Descent > 0);
        Assert.True(line.LineHeight >= line.Ascent + line.Descent);
        // At size 32 this allows 28.8 to 48.
        Assert.InRange(line.Ascent + line.Descent, 32 * 0.9f, 32 * 1.5f);
        // A private-use code point without a glyph gives false, not the metrics of the missing
        // glyph.
        Assert.False(Service.TryGetCharacter(font, 0xE123, 32, FontStyle.Normal, out _));
    }

    [Fact]
    public void FontsSharingBytesShareOneFace()
    {
        var a = new Font("a", SampleFont.Data);
        var b = new Font("b", SampleFont.Data);

        // Both fonts are built from the one array that SampleFont.Data hands out, and must get the
        // same face object, not just an equal one.
        Assert.Same(TrueTypeFontService.GetFace(a), TrueTypeFontService.GetFace(b));
    }

    [Fact]
    public void UnreadableOrMissingBytesFallBackToApproximateMetrics()
    {
        var broken = new Font("broken", "definitely not a font"u8.ToArray());
        var builtIn = new Font("builtin", null);

        Assert.Null(TrueTypeFontService.GetFace(broken));
        Assert.Null(TrueTypeFontService.GetFace(builtIn));
        // The fallback must match exactly, since both calls should end in the same calculation.
        Assert.Equal(ApproximateFontService.Instance.GetLineMetrics(broken, 20), Service.GetLineMetrics(broken, 20));
        Assert.True(Service.TryGetCharacter(builtIn, 'A', 20, FontStyle.Normal, out var info));
        // The approximate advance of 'A' is half the font size: 20 gives 10.
        Assert.Equal(10f, info.Advance);
    }
}
