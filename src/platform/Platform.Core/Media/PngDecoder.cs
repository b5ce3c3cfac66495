/*
 * Reads a PNG held in memory into Color32 pixels. TryDecode first walks the chunks, checking each
 * CRC and collecting the header, palette, transparency and joined IDAT bytes; pixel work starts
 * only once IEND is found. It then works out the exact raw size, has Inflate produce that many
 * bytes, and goes through the image pass by pass: Unfilter restores a row from the one above, and
 * Context turns its samples into colours. GetPass serves both the size sum and the decoding loop,
 * so the two must treat empty passes alike.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Media;

/// <summary>
/// PNG reader: every colour type and bit depth of the format, palettes with transparency, Adam7 interlacing.
/// Chunk CRCs are checked; ancillary chunks other than tRNS are skipped.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // Adam7 passes: start x, start y, step x, step y.
    private static readonly int[] PassX = [0, 4, 0, 2, 0, 1, 0];
    private static readonly int[] PassY = [0, 0, 4, 0, 2, 0, 1];
    private static readonly int[] PassDx = [8, 8, 4, 4, 2, 2, 1];
    private static readonly int[] PassDy = [8, 8, 8, 4, 4, 2, 2];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels)
    {
        width = height = 0;
        pixels = Array.Empty<Color32>();

        // The signature is skipped, not tested; that is the job of IsPng.
        int pos = 8;
        bool haveHeader = false, ended = false;
        int bitDepth = 0, colorType = 0, interlace = 0;
        Color32[]? palette = null;
        byte[]? trns = null;
        using var idat = new MemoryStream();

        // A chunk with an empty body takes 12 bytes: length, type and CRC, four each.
        while (pos + 12 <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(pos));
            // 12L makes the sum 64-bit, so a length near int.MaxValue cannot wrap round and pass.
            if (length > int.MaxValue || pos + 12L + length > data.Length)
                return false;
            // The CRC covers the type and body but not the length field.
            ReadOnlySpan<byte> typeAndBody = data.Slice(pos + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(pos + 8 + (int)length));
            if (PngCrc.Compute(typeAndBody) != crc)
                return false;
            ReadOnlySpan<byte> type = typeAndBody[..4];
            ReadOnlySpan<byte> body = typeAndBody[4..];
            pos += 12 + (int)length;

            if (type.SequenceEqual("IHDR"u8))
            {
                if (haveHeader || body.Length != 13)
                    return false;
                // Kept as long so that values above int.MaxValue stay positive until SizeAllowed
                // has judged them.
                long w = BinaryPrimitives.ReadUInt32BigEndian(body);
                long h = BinaryPrimitives.ReadUInt32BigEndian(body.Slice(4));
                bitDepth = body[8];
                colorType = body[9];
                interlace = body[12];
                // Bytes 10 and 11 are the compression and filter methods, for which only 0 is
                // accepted; interlace is 0 or 1.
                if (!ImageCodec.SizeAllowed(w, h) || body[10] != 0 || body[11] != 0 || interlace > 1
                    || !ValidDepth(colorType, bitDepth))
                    return false;
                width = (int)w;
                height = (int)h;
                haveHeader = true;
            }
            else if (!haveHeader)
            {
                return false;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                if (body.Length == 0 || body.Length % 3 != 0 || body.Length / 3 > 256)
                    return false;
                palette = new Color32[body.Length / 3];
                for (int i = 0; i < palette.Length; i++)
                    palette[i] = new Color32(body[i * 3], body[i * 3 + 1], body[i * 3 + 2], 255);
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                // Kept raw because its meaning depends on the colour type: palette alphas for type
                // 3, a transparent sample value for types 0 and 2.
                trns = body.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The chunks form one zlib stream that may be split anywhere, so they are joined
                // before inflating.
                idat.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                ended = true;
                break;
            }
            else if ((type[0] & 0x20) == 0)
            {
                // An unknown critical chunk: the image cannot be shown correctly.
                return false;
            }
        }

        // Data that runs out before IEND is refused, even if it has all the pixels.
        if (!haveHeader || !ended || idat.Length == 0)
            return false;
        if (colorType == 3)
        {
            if (palette == null)
                return false;
            // A short tRNS leaves the remaining entries opaque, and surplus bytes are ignored.
            if (trns != null)
                for (int i = 0; i < trns.Length && i < palette.Length; i++)
                    palette[i].a = trns[i];
        }

        int channels = Channels(colorType);
        int bitsPerPixel = channels * bitDepth;
        // The distance in bytes to the matching byte of the pixel to the left, as filters use it:
        // 6 for 16-bit RGB, and 1 for depths below a byte.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        long rawSize = 0;
        for (int p = 0; p < (interlace == 1 ? 7 : 1); p++)
        {
            // Each row is one filter byte plus its pixels packed into whole bytes: 10 pixels of 1
            // bit take 1 + 2 = 3 bytes.
            GetPass(interlace, p, width, height, out int pw, out int ph);
            if (pw > 0 && ph > 0)
                rawSize += (1 + ((long)pw * bitsPerPixel + 7) / 8) * ph;
        }
        // The raw data goes into one array indexed by int.
        if (rawSize > int.MaxValue)
            return false;

        byte[]? raw = Inflate(idat, (int)rawSize);
        if (raw == null)
            return false;

        // Allocated only after the data has proved long enough to fill the image.
        pixels = new Color32[(long)width * height];
        var ctx = new Context(colorType, bitDepth, palette, trns);
        int offset = 0;
        for (int p = 0; p < (interlace == 1 ? 7 : 1); p++)
        {
            GetPass(interlace, p, width, height, out int pw, out int ph);
            // An empty pass has no bytes in the stream, not even filter bytes, and added nothing
            // to rawSize.
            if (pw == 0 || ph == 0)
                continue;
            int stride = (pw * bitsPerPixel + 7) / 8;
            // The row above the first counts as zeros, and each pass starts afresh. Swapping the
            // buffers after a row makes prev the restored row above.
            byte[] prev = new byte[stride];
            byte[] cur = new byte[stride];
            int x0 = interlace == 1 ? PassX[p] : 0, y0 = interlace == 1 ? PassY[p] : 0;
            int dx = interlace == 1 ? PassDx[p] : 1, dy = interlace == 1 ? PassDy[p] : 1;
            for (int row = 0; row < ph; row++)
            {
                byte filter = raw[offset];
                Array.Copy(raw, offset + 1, cur, 0, stride);
                offset += 1 + stride;
                if (!Unfilter(filter, cur, prev, bpp))
                    return false;
                // Pass pixels are spread over the full image: in the second Adam7 pass i = 1 lands
                // on column 4 + 8 = 12.
                int y = y0 + row * dy;
                for (int i = 0; i < pw; i++)
                    pixels[y * width + x0 + i * dx] = ctx.Read(cur, i);
                (prev, cur) = (cur, prev);
            }
        }
        return true;
    }

    /// <summary>
    /// Inflates exactly <paramref name="size"/> bytes (extra data is ignored), or null when the stream is short.
    /// The buffer grows with the data actually inflated, so a header that claims a huge image cannot make a
    /// small file allocate the whole size up front.
    /// </summary>
    private static byte[]? Inflate(MemoryStream compressed, int size)
    {
        // Writing left the position at the end, where there would be nothing to read.
        compressed.Position = 0;
        using var z = new ZLibStream(compressed, CompressionMode.Decompress);
        // Starts at eight times the compressed size, but at least 4096 and never above size: 2000
        // compressed bytes for a size of 100000 start at 16000 and grow to 32000, 64000 and
        // 100000.
        byte[] buffer = new byte[Math.Min(size, Math.Max(4096, (int)Math.Min(int.MaxValue / 8, compressed.Length * 8)))];
        int filled = 0;
        while (filled < size)
        {
            // A full buffer must grow first, since a read of zero bytes returns 0 and would look
            // like the end of the stream.
            if (filled == buffer.Length)
                Array.Resize(ref buffer, (int)Math.Min(size, buffer.Length * 2L));
            int n = z.Read(buffer, filled, buffer.Length - filled);
            if (n == 0)
                return null;
            filled += n;
        }
        // The buffer never exceeds size, so once size bytes are filled its length is exactly size.
        return buffer;
    }

    private static void GetPass(int interlace, int pass, int width, int height, out int pw, out int ph)
    {
        if (interlace == 0)
        {
            pw = width;
            ph = height;
            return;
        }
        // Divides rounding up: width 10 in the second pass gives (10 - 4 + 7) / 8 = 1, column 4
        // alone, and width 1 gives 0.
        pw = (width - PassX[pass] + PassDx[pass] - 1) / PassDx[pass];
        ph = (height - PassY[pass] + PassDy[pass] - 1) / PassDy[pass];
        if (pw < 0) pw = 0;
        if (ph < 0) ph = 0;
    }

    /// <summary>
    /// Restores the row in place; additions wrap at 256 as the format requires. Going left to right
    /// matters, because cur[i - bpp] must already be restored. An unknown filter answers false.
    /// </summary>
    private static bool Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        int n = cur.Length;
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                // The first bpp bytes have no pixel to their left and stay as they are.
                for (int i = bpp; i < n; i++)
                    cur[i] += cur[i - bpp];
                return true;
            case 2:
                for (int i = 0; i < n; i++)
                    cur[i] += prev[i];
                return true;
            case 3:
                // The sum is made in int, so 200 and 100 average to 150 without losing the carry.
                for (int i = 0; i < n; i++)
                    cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                return true;
            case 4:
                for (int i = 0; i < n; i++)
                {
                    // Left, above and above left; neighbours outside the row count as 0.
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    cur[i] += (byte)Paeth(a, b, c);
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and the answer is 20.
    /// </summary>
    internal static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>
    /// Samples per pixel; type 3 has one, the palette index. The 0 is not reached from TryDecode,
    /// as ValidDepth refuses other types.
    /// </summary>
    private static int Channels(int colorType) => colorType switch
    {
        0 => 1,
        2 => 3,
        3 => 1,
        4 => 2,
        6 => 4,
        _ => 0,
    };

    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>Turns one unfiltered scanline sample into a colour.</summary>
    private readonly struct Context
    {
        private readonly int _colorType;
        private readonly int _depth;
        private readonly Color32[] _palette;
        /// <summary>
        /// Samples are never negative, so -1 means that no value is transparent.
        /// </summary>
        private readonly int _keyGrey = -1;
        private readonly int _keyR = -1, _keyG = -1, _keyB = -1;

        public Context(int colorType, int depth, Color32[]? palette, byte[]? trns)
        {
            _colorType = colorType;
            _depth = depth;
            // Only palette images read it, and those always have one.
            _palette = palette ?? [];
            // tRNS for grey and RGB images names one sample value (at the image's depth) as transparent.
            if (trns != null && colorType == 0 && trns.Length >= 2)
                _keyGrey = BinaryPrimitives.ReadUInt16BigEndian(trns);
            if (trns != null && colorType == 2 && trns.Length >= 6)
            {
                // Three 16-bit big-endian values, whatever the image's depth.
                _keyR = BinaryPrimitives.ReadUInt16BigEndian(trns);
                _keyG = BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2));
                _keyB = BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4));
            }
        }

        public Color32 Read(byte[] line, int i)
        {
            switch (_colorType)
            {
                case 0:
                {
                    // The key is compared before scaling: 0x1234 and 0x1235 both become 0x12, yet
                    // only the named one turns transparent.
                    int v = Sample(line, i);
                    byte g = Scale(v);
                    return new Color32(g, g, g, v == _keyGrey ? (byte)0 : (byte)255);
                }
                case 3:
                {
                    // Used unscaled, as it is a position in the palette and not a brightness.
                    int idx = Sample(line, i);
                    // An index past the palette is an error in the file; show it as transparent black.
                    return idx < _palette.Length ? _palette[idx] : new Color32(0, 0, 0, 0);
                }
                case 2:
                {
                    int r = Sample(line, i * 3), g = Sample(line, i * 3 + 1), b = Sample(line, i * 3 + 2);
                    byte a = r == _keyR && g == _keyG && b == _keyB ? (byte)0 : (byte)255;
                    return new Color32(Scale(r), Scale(g), Scale(b), a);
                }
                case 4:
                {
                    byte g = Scale(Sample(line, i * 2));
                    return new Color32(g, g, g, Scale(Sample(line, i * 2 + 1)));
                }
                default:
                    return new Color32(Scale(Sample(line, i * 4)), Scale(Sample(line, i * 4 + 1)),
                        Scale(Sample(line, i * 4 + 2)), Scale(Sample(line, i * 4 + 3)));
            }
        }

        /// <summary>
        /// Returns the sample at the image's own depth; index counts samples, not pixels, from the
        /// start of the row.
        /// </summary>
        private int Sample(byte[] line, int index)
        {
            switch (_depth)
            {
                case 8:
                    return line[index];
                case 16:
                    return (line[index * 2] << 8) | line[index * 2 + 1];
                default:
                {
                    // Samples below a byte are packed from the high bits down: at depth 2, index 5
                    // is bit 10, so byte 1 shifted right by 8 - 2 - 2 = 4 and masked with 3.
                    int bit = index * _depth;
                    int shift = 8 - _depth - (bit & 7);
                    return (line[bit >> 3] >> shift) & ((1 << _depth) - 1);
                }
            }
        }

        /// <summary>
        /// Stretches the range to 0 to 255: the factors take the largest values, 15, 3 and 1, to
        /// exactly 255, while 16-bit samples keep their high byte.
        /// </summary>
        private byte Scale(int v) => _depth switch
        {
            8 => (byte)v,
            16 => (byte)(v >> 8),
            4 => (byte)(v * 17),
            2 => (byte)(v * 85),
            _ => (byte)(v * 255),
        };
    }
}
