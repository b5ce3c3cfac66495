/*
 * Turns the entropy-coded data of one JPEG scan into 8-bit samples in each component's plane. Scan
 * matches the scan header to the components and tables, then walks the MCUs: DecodeBlock reads 64
 * coefficients, Scan multiplies them by the quantisation table, and Idct writes the 8x8 result. A
 * single BitReader is passed by ref so its position carries over from block to block, and Huffman
 * turns its bits into symbols. The bit buffer and each component's Pred run on between blocks and
 * are reset together at a restart marker. Tables and sample planes must be in place before Scan is
 * called.
 */
namespace Engine.Media;

internal static partial class JpegDecoder
{
    private static readonly float[] IdctCos = BuildCos();

    /// <summary>Decodes one interleaved baseline scan; answers the position after its entropy data or -1.</summary>
    private static int Scan(ReadOnlySpan<byte> data, int pos, ReadOnlySpan<byte> header, Component[] comps,
        int[][] quant, Huffman[] dc, Huffman[] ac, int restart)
    {
        int n = header[0];
        // The header holds a count byte, two bytes per component and three trailing bytes, so 10
        // for three components.
        if (n != comps.Length || header.Length < 1 + n * 2 + 3)
            return -1; // only single interleaved scans covering every component are baseline here
        // Blocks inside an MCU follow the order of the scan header, which may differ from that of
        // the frame.
        var order = new Component[n];
        for (int i = 0; i < n; i++)
        {
            int id = header[1 + i * 2];
            var c = Array.Find(comps, k => k.Id == id);
            if (c == null)
                return -1;
            c.DcTable = header[2 + i * 2] >> 4;
            c.AcTable = header[2 + i * 2] & 15;
            // The range checks come first because the numbers index four-entry arrays; a null
            // entry is a table that no segment has defined.
            if (c.DcTable > 3 || c.AcTable > 3 || dc[c.DcTable] == null || ac[c.AcTable] == null || quant[c.Quant] == null)
                return -1;
            order[i] = c;
        }

        var reader = new BitReader(data, pos);
        Span<int> coef = stackalloc int[64];
        Span<float> block = stackalloc float[64];
        // BlocksW is a whole number of MCUs times H, so the division is exact and the first
        // component gives the count for all.
        int mcusX = comps[0].BlocksW / comps[0].H, mcusY = comps[0].BlocksH / comps[0].V;
        int mcu = 0;
        for (int my = 0; my < mcusY; my++)
        for (int mx = 0; mx < mcusX; mx++)
        {
            // With an interval of 4 a marker is looked for before MCUs 4, 8 and 12, but not before
            // the first.
            if (restart > 0 && mcu > 0 && mcu % restart == 0)
            {
                if (!reader.Restart())
                    return -1;
                foreach (var c in order)
                    c.Pred = 0;
            }
            mcu++;
            foreach (var c in order)
            {
                for (int by = 0; by < c.V; by++)
                for (int bx = 0; bx < c.H; bx++)
                {
                    if (!DecodeBlock(ref reader, c, dc[c.DcTable], ac[c.AcTable], coef))
                        return -1;
                    // Both arrays are in row-by-row order, since DecodeBlock and ReadQuant each
                    // undo the zigzag.
                    var q = quant[c.Quant];
                    for (int i = 0; i < 64; i++)
                        block[i] = coef[i] * q[i];
                    // With H 2, mx 3 and bx 1 the block starts at sample column (3 * 2 + 1) * 8 =
                    // 56.
                    Idct(block, c.Samples, ((my * c.V + by) * 8) * c.Stride + (mx * c.H + bx) * 8, c.Stride);
                }
            }
        }
        return reader.End();
    }

    private static bool DecodeBlock(ref BitReader r, Component c, Huffman dc, Huffman ac, scoped Span<int> coef)
    {
        // The caller reuses one buffer, and only nonzero coefficients are written below.
        coef.Clear();
        int t = dc.Decode(ref r);
        if (t < 0 || t > 11)
            return false;
        int diff = t == 0 ? 0 : Extend(r.Bits(t), t);
        // The DC value is coded as a difference from the component's previous block.
        c.Pred += diff;
        coef[0] = c.Pred;
        for (int k = 1; k < 64;)
        {
            int rs = ac.Decode(ref r);
            if (rs < 0)
                return false;
            // The high four bits count zeros to skip, the low four give the value's size: 0x32
            // skips three, then reads two bits.
            int run = rs >> 4, size = rs & 15;
            if (size == 0)
            {
                // 0xF0 stands for sixteen zeros with no value after them.
                if (run != 15)
                    break; // end of block
                k += 16;
                continue;
            }
            k += run;
            // A run from k = 60 over 5 zeros would reach 65, past the end of ZigZag.
            if (k > 63)
                return false;
            coef[ZigZag[k]] = Extend(r.Bits(size), size);
            k++;
        }
        // The reader hands out zeros after the data ends, so one check per block is enough.
        return !r.Overrun;
    }

    /// <summary>
    /// Values with a clear top bit are negative: for t = 3, 5 stays 5 and 2 becomes 2 - 8 + 1 = -5.
    /// </summary>
    private static int Extend(int v, int t) => v < 1 << (t - 1) ? v - (1 << t) + 1 : v;

    private static void Idct(Span<float> block, byte[] output, int offset, int stride)
    {
        Span<float> tmp = stackalloc float[64];
        // Rows then columns of the separable inverse DCT.
        for (int y = 0; y < 8; y++)
        for (int x = 0; x < 8; x++)
        {
            float s = 0;
            for (int u = 0; u < 8; u++)
                s += IdctCos[x * 8 + u] * block[y * 8 + u];
            tmp[y * 8 + x] = s;
        }
        for (int x = 0; x < 8; x++)
        for (int y = 0; y < 8; y++)
        {
            float s = 0;
            for (int v = 0; v < 8; v++)
                s += IdctCos[y * 8 + v] * tmp[v * 8 + x];
            // A block with only a DC of 8 gives 4 after both passes, then 4 / 4 + 128 = 129.
            output[offset + y * stride + x] = Clamp(s / 4f + 128f);
        }
    }

    private static float[] BuildCos()
    {
        var t = new float[64];
        for (int x = 0; x < 8; x++)
        for (int u = 0; u < 8; u++)
            t[x * 8 + u] = (u == 0 ? MathF.Sqrt(0.5f) : 1f) * MathF.Cos((2 * x + 1) * u * MathF.PI / 16);
        return t;
    }

    /// <summary>Reads entropy-coded bits, removing stuffed zero bytes and stopping at markers.</summary>
    private ref struct BitReader
    {
        private readonly ReadOnlySpan<byte> _data;
        private int _pos;
        /// <summary>
        /// The low _count bits are still unread; older ones are shifted out.
        /// </summary>
        private uint _acc;
        private int _count;
        private bool _marker;

        public BitReader(ReadOnlySpan<byte> data, int pos)
        {
            _data = data;
            _pos = pos;
        }

        /// <summary>
        /// Set when a byte is wanted past the end and no marker was met; Restart does not clear it.
        /// </summary>
        public bool Overrun { get; private set; }

        public int Bit()
        {
            if (_count == 0)
                Fill();
            _count--;
            return (int)(_acc >> _count) & 1;
        }

        public int Bits(int n)
        {
            int v = 0;
            for (int i = 0; i < n; i++)
                v = (v << 1) | Bit();
            return v;
        }

        /// <summary>Skips to the next RSTn marker and resets the bit buffer.</summary>
        public bool Restart()
        {
            // Bits left before the marker are padding, and a set _marker would keep Fill returning
            // zeros.
            _count = 0;
            _marker = false;
            while (_pos + 1 < _data.Length)
            {
                if (_data[_pos] == 0xFF && _data[_pos + 1] is >= 0xD0 and <= 0xD7)
                {
                    _pos += 2;
                    return true;
                }
                _pos++;
            }
            return false;
        }

        /// <summary>
        /// Fill does not step over a marker, so after meeting one this is the marker's own
        /// position.
        /// </summary>
        public int End() => Overrun ? -1 : _pos;

        private void Fill()
        {
            byte b = 0;
            if (!_marker && _pos < _data.Length)
            {
                b = _data[_pos];
                if (b == 0xFF)
                {
                    // A lone 0xFF as the last byte is treated as if an end-of-image marker began
                    // there.
                    byte next = _pos + 1 < _data.Length ? _data[_pos + 1] : (byte)0xD9;
                    if (next == 0)
                        _pos += 2;
                    else
                    {
                        // A marker ends the entropy data; pad with zero bits from here on.
                        _marker = true;
                        b = 0;
                    }
                }
                else
                    _pos++;
            }
            else if (!_marker)
                Overrun = true;
            _acc = (_acc << 8) | b;
            _count = 8;
        }
    }

    /// <summary>A canonical Huffman table decoded bit by bit against per-length code ranges.</summary>
    private sealed class Huffman
    {
        /// <summary>
        /// Indexed by code length 1 to 16; a _maxCode of -1 marks a length without codes.
        /// </summary>
        private readonly int[] _maxCode = new int[17];
        private readonly int[] _valPtr = new int[17];
        private readonly int[] _minCode = new int[17];
        private readonly byte[] _values;

        private Huffman(byte[] values) => _values = values;

        /// <summary>The table of the code counts and values, or null when the counts overflow their lengths.</summary>
        public static Huffman? Build(ReadOnlySpan<byte> counts, ReadOnlySpan<byte> values)
        {
            var h = new Huffman(values.ToArray());
            // Codes of one length are consecutive: with two codes of length 2 and three of length
            // 3, the ranges are 0 to 1 and 4 to 6.
            int code = 0, k = 0;
            for (int len = 1; len <= 16; len++)
            {
                int n = counts[len - 1];
                h._valPtr[len] = k;
                h._minCode[len] = code;
                code += n;
                k += n;
                h._maxCode[len] = n > 0 ? code - 1 : -1;
                if (code > 1 << len)
                    return null;
                code <<= 1;
            }
            return h;
        }

        public int Decode(ref BitReader r)
        {
            int code = 0;
            for (int len = 1; len <= 16; len++)
            {
                code = (code << 1) | r.Bit();
                // In that table the bits 101 match at length 3 as code 5, giving _values[2 + 5 -
                // 4].
                if (_maxCode[len] >= 0 && code <= _maxCode[len] && code >= _minCode[len])
                    return _values[_valPtr[len] + code - _minCode[len]];
            }
            return -1;
        }
    }
}
