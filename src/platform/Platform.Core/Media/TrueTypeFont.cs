using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Engine.Media;

/// <summary>
/// A TrueType font read from its bytes: character map (formats 4 and 12), horizontal metrics and quadratic
/// glyph outlines, rasterised on the CPU with anti-aliasing. Needs no window, so it serves every back end.
/// Instances are immutable and may be shared across threads.
/// </summary>
public sealed partial class TrueTypeFont
{
    private readonly byte[] _data;
    private readonly int _glyf, _glyfLength, _loca, _hmtx, _cmap4, _cmap12;
    private readonly bool _longLoca;
    private readonly int _hMetricCount;

    private TrueTypeFont(byte[] data, int glyf, int glyfLength, int loca, int hmtx, int cmap4, int cmap12,
        bool longLoca, int hMetricCount, int glyphCount, int unitsPerEm, int ascender, int descender, int lineGap)
    {
        _data = data;
        _glyf = glyf;
        _glyfLength = glyfLength;
        _loca = loca;
        _hmtx = hmtx;
        _cmap4 = cmap4;
        _cmap12 = cmap12;
        _longLoca = longLoca;
        _hMetricCount = hMetricCount;
        GlyphCount = glyphCount;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
    }

    public int GlyphCount { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units (negative, as stored).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>
    /// Reads a font. Answers false for data that is not a TrueType font with outlines or whose tables are
    /// truncated; the bytes are kept, not copied, and must not change afterwards.
    /// </summary>
    public static bool TryLoad(byte[]? data, [NotNullWhen(true)] out TrueTypeFont? font)
    {
        font = null;
        if (data == null || data.Length < 12)
            return false;
        try
        {
            return TryParse(data, out font);
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>Scale from font units to pixels when one em is <paramref name="pixelSize"/> pixels.</summary>
    public float ScaleFor(float pixelSize) => pixelSize / UnitsPerEm;

    /// <summary>The glyph of a Unicode code point, or 0 (the missing-glyph box) when the font lacks it.</summary>
    public int GetGlyphIndex(int codePoint)
    {
        if (codePoint < 0)
            return 0;
        try
        {
            int g = 0;
            if (_cmap12 >= 0)
                g = Format12(codePoint);
            else if (_cmap4 >= 0 && codePoint <= 0xFFFF)
                g = Format4(codePoint);
            return (uint)g < (uint)GlyphCount ? g : 0;
        }
        catch (ArgumentOutOfRangeException)
        {
            // A character map that points past the file maps nothing.
            return 0;
        }
    }

    /// <summary>True when the font has a glyph of its own for the code point.</summary>
    public bool HasGlyph(int codePoint) => GetGlyphIndex(codePoint) != 0;

    /// <summary>Advance width of a glyph in font units.</summary>
    public int GetAdvance(int glyph)
    {
        if ((uint)glyph >= (uint)GlyphCount)
            glyph = 0;
        int i = Math.Min(glyph, _hMetricCount - 1);
        return _hmtx + i * 4 + 2 <= _data.Length ? U16(_hmtx + i * 4) : 0;
    }

    /// <summary>Metrics of a glyph at a pixel size (em size in pixels).</summary>
    public GlyphMetrics GetMetrics(int glyph, float pixelSize)
    {
        float s = ScaleFor(pixelSize);
        float advance = GetAdvance(glyph) * s;
        if (!TryGetGlyphBox(glyph, out int x0, out int y0, out int x1, out int y1))
            return new GlyphMetrics(advance, 0, 0, 0, 0);
        return new GlyphMetrics(advance, x0 * s, x1 * s, y0 * s, y1 * s);
    }

    private static bool TryParse(byte[] data, [NotNullWhen(true)] out TrueTypeFont? font)
    {
        font = null;
        var d = data.AsSpan();
        uint version = BinaryPrimitives.ReadUInt32BigEndian(d);
        if (version != 0x00010000 && version != 0x74727565) // 1.0 or 'true'; CFF fonts are not read here
            return false;
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(d[4..]);
        int head = -1, hhea = -1, maxp = -1, hmtx = -1, loca = -1, glyf = -1, cmap = -1;
        int glyfLength = 0, hmtxLength = 0, locaLength = 0, cmapLength = 0;
        for (int i = 0; i < tableCount; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > d.Length)
                return false;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(d[rec..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 8)..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 12)..]);
            if (offset + length > d.Length)
                return false;
            switch (tag)
            {
                case 0x68656164: head = (int)offset; break;                                 // head
                case 0x68686561: hhea = (int)offset; break;                                 // hhea
                case 0x6D617870: maxp = (int)offset; break;                                 // maxp
                case 0x686D7478: hmtx = (int)offset; hmtxLength = (int)length; break;       // hmtx
                case 0x6C6F6361: loca = (int)offset; locaLength = (int)length; break;       // loca
                case 0x676C7966: glyf = (int)offset; glyfLength = (int)length; break;       // glyf
                case 0x636D6170: cmap = (int)offset; cmapLength = (int)length; break;       // cmap
            }
        }
        if (head < 0 || hhea < 0 || maxp < 0 || hmtx < 0 || loca < 0 || glyf < 0 || cmap < 0)
            return false;

        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(d[(head + 18)..]);
        bool longLoca = BinaryPrimitives.ReadInt16BigEndian(d[(head + 50)..]) != 0;
        int glyphCount = BinaryPrimitives.ReadUInt16BigEndian(d[(maxp + 4)..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 6)..]);
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 8)..]);
        int hMetricCount = BinaryPrimitives.ReadUInt16BigEndian(d[(hhea + 34)..]);
        if (unitsPerEm < 16 || glyphCount == 0 || hMetricCount == 0 || hMetricCount * 4 > hmtxLength
            || locaLength < (glyphCount + 1) * (longLoca ? 4 : 2))
            return false;

        FindCmaps(d.Slice(cmap, cmapLength), cmap, out int cmap4, out int cmap12);
        if (cmap4 < 0 && cmap12 < 0)
            return false;

        font = new TrueTypeFont(data, glyf, glyfLength, loca, hmtx, cmap4, cmap12, longLoca, hMetricCount,
            glyphCount, unitsPerEm, ascender, descender, lineGap);
        return true;
    }

    /// <summary>Picks the Unicode subtables (platform 3 encodings 1 and 10, or platform 0).</summary>
    private static void FindCmaps(ReadOnlySpan<byte> cmap, int baseOffset, out int format4, out int format12)
    {
        format4 = format12 = -1;
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        for (int i = 0; i < count; i++)
        {
            int rec = 4 + i * 8;
            if (rec + 8 > cmap.Length)
                break;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(cmap[rec..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(cmap[(rec + 2)..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(cmap[(rec + 4)..]);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || offset + 8 > cmap.Length)
                continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[(int)offset..]);
            if (format == 4 && format4 < 0)
                format4 = baseOffset + (int)offset;
            else if (format == 12 && format12 < 0)
                format12 = baseOffset + (int)offset;
        }
    }

    private int Format4(int c)
    {
        int segX2 = U16(_cmap4 + 6);
        int ends = _cmap4 + 14;
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int rangeOffsets = deltas + segX2;
        // Binary search over the segment end codes.
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int end = U16(ends + mid * 2);
            if (end < c)
            {
                lo = mid + 1;
                continue;
            }
            int start = U16(starts + mid * 2);
            if (start > c)
            {
                hi = mid - 1;
                continue;
            }
            int delta = (short)U16(deltas + mid * 2);
            int ro = U16(rangeOffsets + mid * 2);
            if (ro == 0)
                return (c + delta) & 0xFFFF;
            int at = rangeOffsets + mid * 2 + ro + (c - start) * 2;
            if (at + 2 > _data.Length)
                return 0;
            int g = U16(at);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private int Format12(int c)
    {
        long groups = U32(_cmap12 + 12);
        int first = _cmap12 + 16;
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) >> 1;
            int rec = first + (int)mid * 12;
            if (rec + 12 > _data.Length)
                return 0;
            long start = U32(rec), end = U32(rec + 4);
            if (c < start)
                hi = mid - 1;
            else if (c > end)
                lo = mid + 1;
            else
            {
                long g = U32(rec + 8) + (c - start);
                return g < GlyphCount ? (int)g : 0;
            }
        }
        return 0;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));

    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));

    private long U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
