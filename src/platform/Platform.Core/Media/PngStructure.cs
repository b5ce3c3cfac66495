using System.Buffers.Binary;
using System.IO.Hashing;

namespace Engine.Media;

/// <summary>
/// Checks a PNG's chunk structure before it is decoded: every chunk inside the data with a matching CRC, one
/// IHDR first whose size is within the limits, and an IEND. The decoder itself skips CRCs and would read a
/// truncated file as far as it goes.
/// </summary>
internal static class PngStructure
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>Answers the image size when the structure is sound, else false.</summary>
    public static bool TryCheck(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        int pos = 8;
        bool first = true;
        while (pos + 12 <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            if (length > int.MaxValue || pos + 12L + length > data.Length)
                return false;
            ReadOnlySpan<byte> typeAndBody = data.Slice(pos + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            if (Crc32.HashToUInt32(typeAndBody) != crc)
                return false;
            ReadOnlySpan<byte> type = typeAndBody[..4];
            ReadOnlySpan<byte> body = typeAndBody[4..];
            pos += 12 + (int)length;

            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || body.Length != 13)
                    return false;
                long w = BinaryPrimitives.ReadUInt32BigEndian(body);
                long h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (!ImageCodec.SizeAllowed(w, h) || !ValidDepth(body[9], body[8]) || body[10] != 0 || body[11] != 0
                    || body[12] > 1)
                    return false;
                width = (int)w;
                height = (int)h;
                first = false;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                return true;
            }
        }
        return false;
    }

    private static bool ValidDepth(byte colorType, byte depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };
}
