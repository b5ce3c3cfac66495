using System.Buffers.Binary;

namespace Engine.Media;

/// <summary>
/// Checks a JPEG's marker structure before it is decoded: segments inside the data, a frame header whose size
/// is within the limits, every scan's entropy-coded data ending in a marker, and an end-of-image marker. The
/// decoder pads data that ends early with zeros, so a short file would otherwise decode "successfully".
/// </summary>
internal static class JpegStructure
{
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>Answers the image size when the structure is sound, else false.</summary>
    public static bool TryCheck(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        bool haveFrame = false;
        int pos = 2;
        while (true)
        {
            // Markers may be preceded by any number of fill bytes.
            if (pos >= data.Length || data[pos] != 0xFF)
                return false;
            while (pos < data.Length && data[pos] == 0xFF)
                pos++;
            if (pos >= data.Length)
                return false;
            byte marker = data[pos++];
            if (marker == 0xD9)
                return haveFrame;
            if (marker == 0x01 || marker is >= 0xD0 and <= 0xD7)
                continue; // stand-alone markers
            if (pos + 2 > data.Length)
                return false;
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
            if (length < 2 || pos + length > data.Length)
                return false;
            ReadOnlySpan<byte> body = data.Slice(pos + 2, length - 2);
            pos += length;

            bool isFrame = marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (isFrame)
            {
                if (haveFrame || body.Length < 6)
                    return false;
                int h = BinaryPrimitives.ReadUInt16BigEndian(body[1..]);
                int w = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
                if (!ImageCodec.SizeAllowed(w, h))
                    return false;
                width = w;
                height = h;
                haveFrame = true;
            }
            else if (marker == 0xDA)
            {
                if (!haveFrame)
                    return false;
                pos = SkipEntropyData(data, pos);
                if (pos < 0)
                    return false;
            }
        }
    }

    /// <summary>Answers the position of the marker that ends a scan's data, or -1 when the data ends first.</summary>
    private static int SkipEntropyData(ReadOnlySpan<byte> data, int pos)
    {
        while (true)
        {
            int ff = data[pos..].IndexOf((byte)0xFF);
            if (ff < 0)
                return -1;
            pos += ff;
            if (pos + 1 >= data.Length)
                return -1;
            byte next = data[pos + 1];
            if (next == 0x00 || next is >= 0xD0 and <= 0xD7)
            {
                pos += 2;
                continue;
            }
            return pos;
        }
    }
}
