/*
 * Walks the marker segments of a JPEG and turns its first scan into Color32 pixels. TryDecode
 * gathers quantisation tables, Huffman tables, the restart interval and the frame layout as their
 * segments arrive, then passes them to Scan, which fills each component's Samples for ToPixels to
 * combine. Scan uses the tables as they stand at that moment, so they and the frame must come
 * earlier in the data. Decoding ends with that scan. On failure pixels stays empty, though width
 * and height may already be set.
 */
using System.Diagnostics.CodeAnalysis;

namespace Engine.Media;

/// <summary>
/// Baseline JPEG reader: Huffman-coded sequential DCT, 8-bit samples, one (grey) or three (YCbCr) components
/// with any sampling factors up to 4, restart intervals. Progressive and arithmetic-coded files answer false.
/// </summary>
internal static partial class JpegDecoder
{
    /// <summary>
    /// Maps a coefficient's place in the file to row * 8 + column: the third one, ZigZag[2] = 8, is
    /// the first column of the second row.
    /// </summary>
    private static readonly byte[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14,
        21, 28, 35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53,
        60, 61, 54, 47, 55, 62, 63,
    ];

    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8;

    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels)
    {
        width = height = 0;
        pixels = Array.Empty<Color32>();
        var quant = new int[4][];
        var dc = new Huffman[4];
        var ac = new Huffman[4];
        Component[]? comps = null;
        int restart = 0;
        // Starts after the two-byte start marker, which is left to IsJpeg to test.
        int pos = 2;
        while (pos + 4 <= data.Length)
        {
            if (data[pos] != 0xFF)
                return false;
            byte marker = data[pos + 1];
            pos += 2;
            // These markers have no length field, so reading one would misplace every later
            // segment.
            if (marker == 0xFF || marker == 0x01 || marker is >= 0xD0 and <= 0xD7)
            {
                // The second 0xFF may itself begin the real marker, so it is looked at again.
                if (marker == 0xFF)
                    pos--; // fill byte
                continue;
            }
            if (marker == 0xD9)
                break;
            // The length counts its own two bytes: 67 means a body of 65, and less than 2 is
            // impossible.
            int length = (data[pos] << 8) | data[pos + 1];
            if (length < 2 || pos + length > data.Length)
                return false;
            ReadOnlySpan<byte> seg = data.Slice(pos + 2, length - 2);
            // Moved on before the switch, because Scan needs the position right after its header.
            pos += length;
            switch (marker)
            {
                case 0xDB:
                    if (!ReadQuant(seg, quant))
                        return false;
                    break;
                case 0xC4:
                    if (!ReadHuffman(seg, dc, ac))
                        return false;
                    break;
                case 0xDD:
                    if (seg.Length < 2)
                        return false;
                    // An interval of 0 turns restarts off.
                    restart = (seg[0] << 8) | seg[1];
                    break;
                case 0xC0:
                case 0xC1:
                    // A second frame header is refused, as it would replace the component layout.
                    if (comps != null || !ReadFrame(seg, out width, out height, out comps))
                        return false;
                    break;
                case 0xDA:
                {
                    if (comps == null)
                        return false;
                    int end = Scan(data, pos, seg, comps, quant, dc, ac, restart);
                    if (end < 0)
                        return false;
                    pos = end;
                    pixels = ToPixels(width, height, comps);
                    return true;
                }
                default:
                    // Progressive, lossless, hierarchical and arithmetic frames are not read.
                    if (marker is >= 0xC2 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC)
                        return false;
                    break;
            }
        }
        return false;
    }

    /// <summary>
    /// One segment may carry several tables, each replacing any earlier one with the same id.
    /// </summary>
    private static bool ReadQuant(ReadOnlySpan<byte> seg, int[][] quant)
    {
        int p = 0;
        while (p < seg.Length)
        {
            int precision = seg[p] >> 4, id = seg[p] & 15;
            p++;
            // A table takes 64 bytes at precision 0 and 128 at precision 1; checking that here
            // keeps the reads below inside the segment.
            if (id > 3 || precision > 1 || p + 64 * (precision + 1) > seg.Length)
                return false;
            var table = new int[64];
            for (int i = 0; i < 64; i++)
            {
                // Stored in row-by-row order to line up with the coefficients from DecodeBlock.
                table[ZigZag[i]] = precision == 0 ? seg[p] : (seg[p] << 8) | seg[p + 1];
                p += precision + 1;
            }
            quant[id] = table;
        }
        return true;
    }

    private static bool ReadHuffman(ReadOnlySpan<byte> seg, Huffman[] dc, Huffman[] ac)
    {
        int p = 0;
        while (p < seg.Length)
        {
            // Each table begins with a class and id byte and 16 code counts, followed by as many
            // values as the counts add up to.
            if (p + 17 > seg.Length)
                return false;
            // 0x10 is class 1, id 0: the first AC table.
            int cls = seg[p] >> 4, id = seg[p] & 15;
            if (cls > 1 || id > 3)
                return false;
            var counts = seg.Slice(p + 1, 16);
            int total = 0;
            foreach (byte c in counts)
                total += c;
            p += 17;
            if (p + total > seg.Length || total > 256)
                return false;
            var table = Huffman.Build(counts, seg.Slice(p, total));
            if (table == null)
                return false;
            (cls == 0 ? dc : ac)[id] = table;
            p += total;
        }
        return true;
    }

    private static bool ReadFrame(ReadOnlySpan<byte> seg, out int width, out int height,
        [NotNullWhen(true)] out Component[]? comps)
    {
        width = height = 0;
        comps = null;
        // Layout: sample precision, two bytes of height, two of width, component count, then three
        // bytes per component.
        if (seg.Length < 6 || seg[0] != 8)
            return false;
        height = (seg[1] << 8) | seg[2];
        width = (seg[3] << 8) | seg[4];
        int n = seg[5];
        if ((n != 1 && n != 3) || seg.Length < 6 + n * 3 || !ImageCodec.SizeAllowed(width, height))
            return false;
        comps = new Component[n];
        int hmax = 1, vmax = 1;
        for (int i = 0; i < n; i++)
        {
            var c = new Component
            {
                Id = seg[6 + i * 3],
                H = seg[7 + i * 3] >> 4,
                V = seg[7 + i * 3] & 15,
                Quant = seg[8 + i * 3],
            };
            // Scan divides by the first component's factors, so zero must not pass, and Quant
            // indexes four tables.
            if (c.H is < 1 or > 4 || c.V is < 1 or > 4 || c.Quant > 3)
                return false;
            hmax = Math.Max(hmax, c.H);
            vmax = Math.Max(vmax, c.V);
            comps[i] = c;
        }
        // Rounded up to whole MCUs: width 100 with hmax 2 gives (100 + 15) / 16 = 7, so a
        // component with H 2 gets 14 blocks and a stride of 112.
        int mcuX = (width + 8 * hmax - 1) / (8 * hmax), mcuY = (height + 8 * vmax - 1) / (8 * vmax);
        foreach (var c in comps)
        {
            c.HMax = hmax;
            c.VMax = vmax;
            c.BlocksW = mcuX * c.H;
            c.BlocksH = mcuY * c.V;
            c.Stride = c.BlocksW * 8;
            // The plane includes the padding of edge MCUs, so Idct can write full blocks beyond
            // the image's edge.
            c.Samples = new byte[c.Stride * c.BlocksH * 8];
        }
        return true;
    }

    private static Color32[] ToPixels(int width, int height, Component[] comps)
    {
        var px = new Color32[width * height];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            if (comps.Length == 1)
            {
                byte g = comps[0].At(x, y);
                px[y * width + x] = new Color32(g, g, g, 255);
                continue;
            }
            // Chroma is stored around 128, so 128 in both planes yields a grey of value Y.
            float Y = comps[0].At(x, y), cb = comps[1].At(x, y) - 128f, cr = comps[2].At(x, y) - 128f;
            // The sums can leave the byte range: Y 250 with cr 100 gives a red of 390.2, which
            // Clamp cuts to 255.
            px[y * width + x] = new Color32(Clamp(Y + 1.402f * cr), Clamp(Y - 0.344136f * cb - 0.714136f * cr),
                Clamp(Y + 1.772f * cb), 255);
        }
        return px;
    }

    /// <summary>
    /// Rounds before limiting; halves go to the even number, so 128.5 becomes 128.
    /// </summary>
    private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    private sealed class Component
    {
        /// <summary>
        /// ReadFrame sets the layout, with BlocksW and BlocksH in 8x8 blocks and Stride in samples
        /// per row; Scan sets the table numbers and keeps the running DC value in Pred.
        /// </summary>
        public int Id, H, V, Quant, HMax, VMax, BlocksW, BlocksH, Stride, Pred, DcTable, AcTable;
        public byte[] Samples = [];

        /// <summary>Sample at image pixel (x, y), chroma upsampled by repetition.</summary>
        public byte At(int x, int y) => Samples[y * V / VMax * Stride + x * H / HMax];
    }
}
