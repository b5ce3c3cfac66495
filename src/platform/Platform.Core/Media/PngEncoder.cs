/*
 * Turns an array of width times height pixels into a complete PNG held in memory. Encode lays each
 * row out as RGBA bytes, has Filter try five predictions on it, and streams the cheapest result
 * into a zlib compressor. WriteChunk then frames the header, the compressed rows and the end
 * marker. Rows must go in ascending order, because a row is predicted from the one before it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Media;

/// <summary>Writes 8-bit RGBA PNG files, choosing a filter per row by the smallest sum of residuals.</summary>
internal static class PngEncoder
{
    public static byte[] Encode(int width, int height, Color32[] pixels)
    {
        int stride = width * 4;
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Stays all zero for row 0, which has no row above to predict from.
            byte[] prev = new byte[stride];
            byte[] cur = new byte[stride];
            byte[] best = new byte[stride + 1];
            byte[] trial = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                int row = y * width;
                for (int x = 0; x < width; x++)
                {
                    Color32 c = pixels[row + x];
                    cur[x * 4] = c.r;
                    cur[x * 4 + 1] = c.g;
                    cur[x * 4 + 2] = c.b;
                    cur[x * 4 + 3] = c.a;
                }
                long bestScore = long.MaxValue;
                for (byte f = 0; f <= 4; f++)
                {
                    long score = Filter(f, cur, prev, trial);
                    // Strictly less, so on a tie the lower filter number wins.
                    if (score < bestScore)
                    {
                        // Swapping the buffers keeps the winner out of reach of the next trial,
                        // which overwrites trial in full.
                        bestScore = score;
                        (best, trial) = (trial, best);
                    }
                }
                z.Write(best);
                (prev, cur) = (cur, prev);
            }
        }

        // The zlib stream has to be disposed by now, since that flushes its last bytes. The extra
        // 64 bytes cover the signature (8), three chunk frames (36) and the header body (13), 57
        // in all.
        using var png = new MemoryStream((int)compressed.Length + 64);
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        header[10] = header[11] = header[12] = 0;
        WriteChunk(png, "IHDR"u8, header);
        // GetBuffer exposes the whole backing array, so it is cut to the written length.
        WriteChunk(png, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    /// <summary>Filters one row into <paramref name="output"/> (filter byte first) and answers its cost.</summary>
    private static long Filter(byte filter, byte[] cur, byte[] prev, byte[] output)
    {
        output[0] = filter;
        long score = 0;
        for (int i = 0; i < cur.Length; i++)
        {
            // Neighbours are the same channel one pixel (4 bytes) to the left, above, and above
            // left; left of the row they count as 0.
            int a = i >= 4 ? cur[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
            int predicted = filter switch
            {
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => PngDecoder.Paeth(a, b, c),
                _ => 0,
            };
            // The difference wraps modulo 256: 3 - 5 is stored as 254 and scores 2, its distance
            // from zero.
            byte v = (byte)(cur[i] - predicted);
            output[i + 1] = v;
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        s.Write(word);
        s.Write(type);
        s.Write(body);
        // The CRC covers type and body but not the length; it starts from all ones and is inverted
        // at the end.
        uint crc = PngCrc.Update(0xFFFFFFFFu, type);
        crc = PngCrc.Update(crc, body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }
}
