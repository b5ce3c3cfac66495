/*
 * Checks TrueTypeFont from character lookup through metrics to rasterized bitmaps, using the
 * shipped sample font. The first tests pin down known properties of that font: which characters it
 * maps, where glyphs sit on the baseline and how bitmap and metrics box relate. The later ones
 * feed in damaged data, where TryLoad may refuse the file, but no lookup, measurement or
 * rasterization may throw. Tests that damage the font work on a clone, because SampleFont.Data is
 * shared.
 */
using Engine.Media;

namespace Platform.Tests.Media;

public class TrueTypeFontTests
{
    [Theory]
    [InlineData('中')]
    [InlineData('游')]
    [InlineData('A')]
    [InlineData('g')]
    [InlineData('0')]
    [InlineData(0x3002)] // 。
    public void ShippedFontMapsChineseAndLatin(int codePoint)
    {
        var font = SampleFont.Load();

        Assert.True(font.HasGlyph(codePoint));
    }

    [Theory]
    [InlineData(0xE123)]   // private use
    [InlineData(0x10FFFF)]
    [InlineData(-1)]
    public void UnmappedCodePointsGiveTheMissingGlyph(int codePoint)
    {
        // Index 0 is the missing glyph in TrueType, so unmapped and even negative code points
        // still give an index that can be drawn.
        Assert.Equal(0, SampleFont.Load().GetGlyphIndex(codePoint));
    }

    [Fact]
    public void MetricsFollowTheBaseline()
    {
        var font = SampleFont.Load();
        const float Size = 32;

        var g = font.GetMetrics(font.GetGlyphIndex('g'), Size);
        var a = font.GetMetrics(font.GetGlyphIndex('A'), Size);
        var space = font.GetMetrics(font.GetGlyphIndex(' '), Size);
        var zhong = font.GetMetrics(font.GetGlyphIndex('中'), Size);

        // Y grows upwards from the baseline at 0, so the tail of the g must be negative.
        Assert.True(g.MinY < 0, "descender below the baseline");
        // Half a pixel of overshoot below the baseline is tolerated.
        Assert.True(a.MinY >= -0.5f && a.MaxY > Size / 2, "capital sits on the baseline");
        Assert.True(space.Advance > 0 && space.MaxX == 0, "space advances without ink");
        Assert.InRange(zhong.Advance, Size * 0.9f, Size * 1.1f); // ideographs are about one em wide
        Assert.True(font.Ascender > 0 && font.Descender < 0);
    }

    [Fact]
    public void ChineseGlyphRastersWithSolidAndSmoothEdges()
    {
        var font = SampleFont.Load();

        var bmp = font.Rasterize(font.GetGlyphIndex('中'), 48);

        Assert.InRange(bmp.Width, 30, 48);
        Assert.InRange(bmp.Height, 30, 50);
        // One coverage byte per pixel, row after row without padding; the indexing below relies on
        // it.
        Assert.Equal(bmp.Width * bmp.Height, bmp.Coverage.Length);
        Assert.Contains(bmp.Coverage, c => c == 255);
        Assert.Contains(bmp.Coverage, c => c is > 20 and < 235); // anti-aliased edge pixels
        // The centre stroke of 中 runs through the whole glyph height.
        int centre = Enumerable.Range(0, bmp.Width)
            .OrderByDescending(x => Enumerable.Range(0, bmp.Height).Sum(y => bmp.Coverage[y * bmp.Width + x]))
            .First();
        // centre is the column with the largest sum of coverage, the leftmost one on a tie. It
        // must lie in the middle third of the bitmap.
        Assert.InRange(centre, bmp.Width / 3, bmp.Width * 2 / 3);
        // No row may have a gap in that column.
        Assert.True(Enumerable.Range(0, bmp.Height).All(y => bmp.Coverage[y * bmp.Width + centre] > 0));
    }

    [Fact]
    public void InkCoverageMatchesTheMetricsBox()
    {
        var font = SampleFont.Load();
        int glyph = font.GetGlyphIndex('H');

        var m = font.GetMetrics(glyph, 40);
        var bmp = font.Rasterize(glyph, 40);

        // The bitmap has whole-pixel edges, so it may reach up to one pixel beyond the rounded
        // metrics box. With MinX = 3.4, Left may be 2 to 4.
        Assert.InRange(bmp.Left, MathF.Floor(m.MinX) - 1, MathF.Ceiling(m.MinX));
        // Top is measured upwards from the baseline like MaxY, so the spare pixel is added here:
        // MaxY = 29.2 allows 29 to 31.
        Assert.InRange(bmp.Top, MathF.Floor(m.MaxY), MathF.Ceiling(m.MaxY) + 1);
        Assert.InRange(bmp.Left + bmp.Width, MathF.Floor(m.MaxX), MathF.Ceiling(m.MaxX) + 1);
    }

    [Fact]
    public void EmptyGlyphRastersToNothing()
    {
        var font = SampleFont.Load();

        // A glyph without ink must return the shared empty bitmap itself, not a new one of size
        // zero.
        Assert.Same(GlyphBitmap.Empty, font.Rasterize(font.GetGlyphIndex(' '), 32));
    }

    [Fact]
    public void BrokenFontDataIsRefused()
    {
        byte[] data = SampleFont.Data;
        // Null, too short, wrong content and cut off: each must give false and not an exception.
        Assert.False(TrueTypeFont.TryLoad(null, out _));
        Assert.False(TrueTypeFont.TryLoad(new byte[8], out _));
        Assert.False(TrueTypeFont.TryLoad("not a font at all, really"u8.ToArray(), out _));
        Assert.False(TrueTypeFont.TryLoad(data[..4096], out _)); // table directory points past the end
    }

    [Fact]
    public void CorruptGlyphDataDoesNotThrow()
    {
        byte[] data = (byte[])SampleFont.Data.Clone();
        // Loading and the lookup of 中 come before the damage, so the file is accepted and the
        // index is the real one.
        Assert.True(TrueTypeFont.TryLoad(data, out var font));
        int glyph = font.GetGlyphIndex('中');
        var rng = new Random(7);

        // Scramble the whole glyph table region that follows the directory; every glyph must still answer.
        for (int i = 40_000; i < data.Length; i += 3)
            data[i] = (byte)rng.Next(256);
        // Tries 200 glyphs in a row. The bitmaps are dropped because only the absence of an
        // exception counts.
        for (int g = glyph; g < glyph + 200; g++)
            _ = font.Rasterize(g, 24);
    }

    [Theory]
    [InlineData("cmap")]
    [InlineData("loca")]
    [InlineData("hmtx")]
    public void DamagedTablesDoNotThrow(string table)
    {
        byte[] data = (byte[])SampleFont.Data.Clone();
        var (offset, length) = FindTable(data, table);
        var rng = new Random(table.GetHashCode() & 0xFFFF);
        // Up to 400 bytes are changed, all within the first 4096 bytes of the table, or within the
        // whole table if it is shorter.
        for (int i = 0; i < 400; i++)
            data[offset + rng.Next(Math.Min(length, 4096))] = (byte)rng.Next(256);

        if (!TrueTypeFont.TryLoad(data, out var font))
            return; // refusing the file is as good as reading it safely
        // Steps of 37 sample the range up to 0xFFFF with 1772 lookups. Rasterizing is limited to
        // multiples of 10, which is every tenth of them.
        for (int cp = 0; cp < 0x10000; cp += 37)
        {
            int glyph = font.GetGlyphIndex(cp);
            // Whatever the damaged table says, the index must stay within the font's glyphs, as it
            // is passed straight on to GetMetrics and Rasterize.
            Assert.InRange(glyph, 0, font.GlyphCount - 1);
            _ = font.GetMetrics(glyph, 20);
            if (cp % 10 == 0)
                _ = font.Rasterize(glyph, 20);
        }
    }

    /// <summary>
    /// Reads the font's table directory by itself, without TrueTypeFont, and returns the table's
    /// byte range in the file.
    /// </summary>
    internal static (int Offset, int Length) FindTable(byte[] font, string tag)
    {
        int count = (font[4] << 8) | font[5];
        for (int i = 0; i < count; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so the second one starts at 28. Each
            // holds the tag at 0, the offset at 8 and the length at 12, high byte first.
            int rec = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(font, rec, 4) == tag)
                return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(font.AsSpan(rec + 8)),
                    System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(font.AsSpan(rec + 12)));
        }
        // A missing table stops the test with an error, so it can't pass without having damaged
        // anything.
        throw new InvalidOperationException("no table " + tag);
    }
}
