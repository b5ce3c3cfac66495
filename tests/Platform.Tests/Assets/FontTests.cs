/*
 * Checks that glyphs prepared ahead of time, on any thread, give the same atlas as glyphs made on
 * request, and that the atlas stores them in the expected layout. The usual order is
 * PrepareCharacters, then RequestCharactersInTexture, then GetCharacterInfo for the place of each
 * glyph. Comparisons are exact, pixel by pixel.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.Assets;

public sealed class FontTests
{
    [Theory]
    [InlineData(FontStyle.Normal)]
    [InlineData(FontStyle.BoldAndItalic)]
    public void CharactersPreparedOnAnotherThreadLandInTheAtlasAsWithout(FontStyle style)
    {
        using var engine = new HeadlessEngine();
        const string text = "Ag\n\u56fdé\ud83d\ude00";
        var plain = new Font("Plain", Font.Default.Data);
        // Bytes of their own: a face of their own, so the plain font rasterises for itself.
        var prepared = new Font("Prepared", (byte[])Font.Default.Data!.Clone());
        var worker = new Thread(() => prepared.PrepareCharacters(text, 27, style));
        worker.Start();
        // Joining before the requests makes sure the preparation has finished, so the two fonts
        // are compared in a fixed order.
        worker.Join();

        plain.RequestCharactersInTexture(text, 27, style);
        prepared.RequestCharactersInTexture(text, 27, style);

        // Covers ASCII, an accented letter, a Chinese character and one beyond U+FFFF, which the
        // text holds as a surrogate pair but which is looked up as one code point.
        foreach (int cp in new[] { 'A', 'g', 0x56fd, 'é', 0x1f600 })
        {
            Assert.Equal(plain.GetCharacterInfo(cp, out var expected, 27, style), prepared.GetCharacterInfo(cp, out var got, 27, style));
            Assert.Equal(expected, got);
        }
        // Equal pixels over the whole atlas also require the same packing, not just the same glyph
        // shapes.
        Assert.Equal(plain.MainTexture.GetPixels32(), prepared.MainTexture.GetPixels32());
    }

    [Fact]
    public void AGlyphLandsInTheAtlasAsWhitePixelsOfItsCoverageBottomRowFirst()
    {
        using var engine = new HeadlessEngine();
        var font = new Font("Copy", Font.Default.Data);
        font.RequestCharactersInTexture("g", 30);
        Assert.True(font.GetCharacterInfo('g', out CharacterInfo ci, 30));
        var face = Engine.Media.TrueTypeFontService.GetFace(font)!;
        var glyph = face.Rasterize(face.GetGlyphIndex('g'), 30);
        Assert.True(glyph.Width > 0 && glyph.Height > 0);
        Texture2D tex = font.MainTexture;
        // Texture coordinates times the atlas size give the glyph's lower-left pixel. Rounding
        // matters, since a float product just below a whole number would be cut to the pixel
        // before.
        int x0 = (int)MathF.Round(ci.UvBottomLeft.x * tex.Width), y0 = (int)MathF.Round(ci.UvBottomLeft.y * tex.Height);
        ReadOnlySpan<Color32> pixels = tex.PixelData;
        // Coverage starts at the top row and the texture at the bottom one, so rows are mirrored:
        // with a height of 20, row 0 is found at y0 + 19 and row 19 at y0.
        for (int row = 0; row < glyph.Height; row++)
            for (int col = 0; col < glyph.Width; col++)
                Assert.Equal(new Color32(255, 255, 255, glyph.Coverage[row * glyph.Width + col]),
                    pixels[(y0 + glyph.Height - 1 - row) * tex.Width + x0 + col]);
    }

    [Fact]
    public void PreparingStopsAtItsBudgetWhateverATextAsksFor()
    {
        using var engine = new HeadlessEngine();
        var font = new Font("Big", (byte[])Font.Default.Data!.Clone());
        // The 58 characters run from 'A' to 'z', including the six signs between the two
        // alphabets.
        string letters = new(Enumerable.Range('A', 58).Select(c => (char)c).ToArray());
        // This counter covers the current thread only, which is why PrepareCharacters is called
        // directly here and not on a worker. The font's data is cloned before the count starts.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each letter at the largest size rasterises megabytes: only the first few are made ahead.
        font.PrepareCharacters(letters, 2048);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 200L * 1024 * 1024);
    }
}
