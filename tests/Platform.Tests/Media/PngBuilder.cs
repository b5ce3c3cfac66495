/*
 * Build turns a sample function into a complete PNG: WriteRows packs the samples into raw rows,
 * zlib compresses them, and Chunk frames each piece with its length and CRC. Chunk is also open to
 * tests that need to assemble a file of their own. Values are not validated, so a test can ask for
 * combinations that PNG forbids, such as a palette image without a palette.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Media;

namespace Platform.Tests.Media;

/// <summary>Builds PNG files byte by byte (unfiltered rows), independent of the codec under test.</summary>
internal static class PngBuilder
{
    public static byte[] Build(int width, int height, byte colorType, byte depth, Func<int, int, int[]> samples,
        byte[] palette = null, byte[] trns = null, bool interlaced = false)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var raw = new MemoryStream();
        if (!interlaced)
            WriteRows(raw, 0, 0, 1, 1, width, height, channels, depth, samples);
        else
        {
            // Start and step of the seven Adam7 passes. The second pass, for example, takes x = 4,
            // 12, 20 in rows 0, 8, 16.
            int[] sx = [0, 4, 0, 2, 0, 1, 0], sy = [0, 0, 4, 0, 2, 0, 1];
            int[] dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
            for (int p = 0; p < 7; p++)
                WriteRows(raw, sx[p], sy[p], dx[p], dy[p], width, height, channels, depth, samples);
        }

        var z = new MemoryStream();
        // The stream must be disposed before z is read, because closing it writes the last
        // compressed data and the checksum. leaveOpen keeps z itself open.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true))
            zs.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = depth;
        ihdr[9] = colorType;
        ihdr[12] = interlaced ? (byte)1 : (byte)0;
        Chunk(png, "IHDR", ihdr);
        // PNG wants the palette before its transparency list, and both before the image data.
        if (palette != null)
            Chunk(png, "PLTE", palette);
        if (trns != null)
            Chunk(png, "tRNS", trns);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length covers the body only, while the CRC covers type and body. The type must be four
    /// ASCII characters to fit the 8-byte head.
    /// </summary>
    public static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(body);
        var crcInput = head.AsSpan(4).ToArray().Concat(body).ToArray();
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(crcInput));
        s.Write(crc);
    }

    private static void WriteRows(Stream raw, int x0, int y0, int dx, int dy, int width, int height, int channels,
        int depth, Func<int, int, int[]> samples)
    {
        for (int y = y0; y < height; y += dy)
        {
            var bits = new List<int>();
            for (int x = x0; x < width; x += dx)
                bits.AddRange(samples(x, y));
            // A pass without columns writes nothing, not even a filter byte. At width 3, the
            // second pass starts at x = 4 and is empty.
            if (bits.Count == 0)
                continue;
            // Filter type 0: the row is stored as it is.
            raw.WriteByte(0);
            int bitPos = 0;
            // Rounded up to whole bytes, so 11 samples of 2 bits (22 bits) take 3.
            var row = new byte[(bits.Count * depth + 7) / 8];
            // Samples fill each byte from the high bit down: at depth 2 the second one is shifted
            // by 8 - 2 - 2 = 4. A value too large for its depth would spill into its neighbours.
            foreach (int v in bits)
            {
                if (depth == 16)
                {
                    row[bitPos / 8] = (byte)(v >> 8);
                    row[bitPos / 8 + 1] = (byte)v;
                }
                else
                    row[bitPos / 8] |= (byte)(v << (8 - depth - bitPos % 8));
                bitPos += depth;
            }
            raw.Write(row);
        }
    }

    /// <summary>
    /// CRC-32 one bit at a time, low bit first, starting from all ones and inverted at the end, as
    /// PNG requires.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
