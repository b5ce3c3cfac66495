namespace Engine.Media;

public sealed partial class TrueTypeFont
{
    private Dictionary<uint, short>? _kerning;

    /// <summary>Pairs in the font's kerning table (read on first use; 0 without a table).</summary>
    public int KerningPairCount => Kerning.Count;

    /// <summary>
    /// The horizontal kerning between two glyphs at a pixel size, from the font's "kern" table (format 0
    /// subtables of horizontal kerning); 0 for pairs it does not list or fonts without the table.
    /// </summary>
    public float GetKerning(int leftGlyph, int rightGlyph, float pixelSize)
    {
        if (leftGlyph <= 0 || rightGlyph <= 0) return 0f;
        return Kerning.TryGetValue((uint)leftGlyph << 16 | (uint)(rightGlyph & 0xFFFF), out short v) ? v * ScaleFor(pixelSize) : 0f;
    }

    private Dictionary<uint, short> Kerning
    {
        get
        {
            if (_kerning is { } k) return k;
            var pairs = new Dictionary<uint, short>();
            try { ReadKerning(pairs); }
            catch (ArgumentOutOfRangeException) { pairs.Clear(); }
            Interlocked.CompareExchange(ref _kerning, pairs, null);
            return _kerning!;
        }
    }

    private void ReadKerning(Dictionary<uint, short> pairs)
    {
        int tables = U16(4);
        int kern = -1, kernLength = 0;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > _data.Length) return;
            if (_data[rec] == (byte)'k' && _data[rec + 1] == (byte)'e' && _data[rec + 2] == (byte)'r' && _data[rec + 3] == (byte)'n')
            {
                kern = (int)U32(rec + 8);
                kernLength = (int)U32(rec + 12);
                break;
            }
        }
        if (kern < 0 || kernLength < 4 || kern + (long)kernLength > _data.Length) return;
        int end = kern + kernLength;
        if (U16(kern) != 0) return;
        int count = U16(kern + 2);
        int at = kern + 4;
        for (int t = 0; t < count && at + 6 <= end; t++)
        {
            int length = U16(at + 2);
            int coverage = U16(at + 4);
            int next = at + Math.Max(6, length);
            // Format 0, horizontal, not minimum values, not cross-stream.
            if ((coverage >> 8) == 0 && (coverage & 0x7) == 0x1 && at + 14 <= end)
            {
                int n = U16(at + 6);
                int p = at + 14;
                for (int i = 0; i < n && p + 6 <= end; i++, p += 6)
                    pairs[(uint)U16(p) << 16 | (uint)U16(p + 2)] = S16(p + 4);
            }
            if (next <= at) break;
            at = next;
        }
    }
}
