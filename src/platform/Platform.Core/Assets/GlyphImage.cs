using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Engine.Media;

namespace Engine;

/// <summary>
/// A glyph picture for the atlas: coverage rows (top first), placement from the pen (left, and top above the
/// baseline) and the advance. From the font's TrueType outlines when it has them; a font without readable
/// outlines gets a filled box over its approximate ink box, so text stays visible. Bold widens every row by
/// about a 24th of the size, italic slants the rows by 0.2 of their height above the baseline.
/// </summary>
internal readonly struct GlyphImage
{
    private const float ItalicSlant = 0.2f;

    public readonly int Width, Height, Left, Top;
    public readonly float Advance;
    public readonly byte[] Coverage;

    private GlyphImage(int width, int height, int left, int top, float advance, byte[] coverage)
    {
        Width = width;
        Height = height;
        Left = left;
        Top = top;
        Advance = advance;
        Coverage = coverage;
    }

    // Most coverage bytes of one face's glyph pictures made ahead and not yet taken (a text may ask for any number of
    // glyphs at any size); past it nothing more is made ahead.
    private const long MaxAheadBytes = 4L * 1024 * 1024;

    // Glyph pictures made ahead on another thread (see MakeAhead) per face, each taken once by the first atlas that
    // needs it; they go with their face.
    private static readonly ConditionalWeakTable<TrueTypeFont, Ahead> s_ahead = new();

    private sealed class Ahead
    {
        public readonly ConcurrentDictionary<(int CodePoint, int Size, FontStyle Style), GlyphImage> Images = new();
        public long Bytes;
    }

    /// <summary>
    /// Rasterises, on any thread, the pictures of the characters of <paramref name="text"/> at a size and style, for
    /// the atlas that later needs them to take instead of rasterising them then (line breaks are skipped).
    /// </summary>
    public static void MakeAhead(TrueTypeFont face, string text, int size, FontStyle style)
    {
        if (size <= 0) return;
        var ahead = s_ahead.GetOrCreateValue(face);
        for (int i = 0; i < text.Length && Interlocked.Read(ref ahead.Bytes) < MaxAheadBytes; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp is '\n' or '\r' || ahead.Images.ContainsKey((cp, size, style))) continue;
            var img = FromFace(face, cp, size, style);
            if (ahead.Images.TryAdd((cp, size, style), img)) Interlocked.Add(ref ahead.Bytes, img.Coverage.Length);
        }
    }

    public static GlyphImage Make(Font font, int codePoint, int size, FontStyle style)
    {
        TrueTypeFont? face = TrueTypeFontService.GetFace(font);
        if (face is not null)
        {
            if (s_ahead.TryGetValue(face, out var ahead) && ahead.Images.TryRemove((codePoint, size, style), out GlyphImage ready))
            {
                Interlocked.Add(ref ahead.Bytes, -ready.Coverage.Length);
                return ready;
            }
            return FromFace(face, codePoint, size, style);
        }
        ApproximateFontService.Instance.TryGetCharacter(font, codePoint, size, FontStyle.Normal, out CharacterInfo ci);
        int left = (int)MathF.Floor(ci.MinX), right = (int)MathF.Ceiling(ci.MaxX);
        int bottom = (int)MathF.Floor(ci.MinY), top = (int)MathF.Ceiling(ci.MaxY);
        int w = Math.Max(0, right - left), h = Math.Max(0, top - bottom);
        var cov = new byte[w * h];
        Array.Fill(cov, (byte)255);
        return Styled(new GlyphImage(w, h, left, top, ci.Advance, cov), size, style);
    }

    private static GlyphImage FromFace(TrueTypeFont face, int codePoint, int size, FontStyle style)
    {
        int glyph = face.GetGlyphIndex(codePoint);
        GlyphBitmap bmp = face.Rasterize(glyph, size);
        return Styled(new GlyphImage(bmp.Width, bmp.Height, bmp.Left, bmp.Top, face.GetMetrics(glyph, size).Advance, bmp.Coverage), size, style);
    }

    private static GlyphImage Styled(GlyphImage img, int size, FontStyle style)
    {
        if (img.Width == 0 || img.Height == 0) return img;
        bool bold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool italic = style is FontStyle.Italic or FontStyle.BoldAndItalic;
        if (bold) img = Embolden(img, Math.Max(1, (int)MathF.Round(size / 24f)));
        if (italic) img = Slant(img);
        return img;
    }

    private static GlyphImage Embolden(GlyphImage g, int extra)
    {
        int w = g.Width + extra;
        var cov = new byte[w * g.Height];
        for (int y = 0; y < g.Height; y++)
            for (int x = 0; x < w; x++)
            {
                int best = 0;
                for (int k = 0; k <= extra; k++)
                {
                    int sx = x - k;
                    if ((uint)sx < (uint)g.Width) best = Math.Max(best, g.Coverage[y * g.Width + sx]);
                }
                cov[y * w + x] = (byte)best;
            }
        return new GlyphImage(w, g.Height, g.Left, g.Top, g.Advance + extra, cov);
    }

    private static GlyphImage Slant(GlyphImage g)
    {
        // Row y (top first) lies Top - y - 0.5 above the baseline; it moves right by that times the slant.
        float lowShift = (g.Top - g.Height) * ItalicSlant, highShift = g.Top * ItalicSlant;
        int minShift = (int)MathF.Floor(MathF.Min(lowShift, highShift));
        int maxShift = (int)MathF.Ceiling(MathF.Max(lowShift, highShift));
        int w = g.Width + (maxShift - minShift) + 1;
        var cov = new byte[w * g.Height];
        for (int y = 0; y < g.Height; y++)
        {
            float shift = (g.Top - y - 0.5f) * ItalicSlant - minShift;
            int whole = (int)MathF.Floor(shift);
            float frac = shift - whole;
            for (int x = 0; x < g.Width; x++)
            {
                float c = g.Coverage[y * g.Width + x];
                int dx = x + whole;
                // Split each texel between its two new neighbours so the slant stays smooth.
                cov[y * w + dx] = (byte)Math.Min(255, cov[y * w + dx] + c * (1f - frac));
                if (dx + 1 < w) cov[y * w + dx + 1] = (byte)Math.Min(255, cov[y * w + dx + 1] + c * frac);
            }
        }
        return new GlyphImage(w, g.Height, g.Left + minShift, g.Top, g.Advance, cov);
    }
}
