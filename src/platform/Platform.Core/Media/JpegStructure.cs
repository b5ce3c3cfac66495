using System.Buffers.Binary;

namespace Engine.Media;

/// <summary>
/// Checks a JPEG's marker structure before it is decoded: segments inside the data, a frame header whose size
/// is within the limits, every scan's entropy-coded data ending in a marker, enough entropy-coded data to fill
/// the frame, and an end-of-image marker. The decoder pads data that ends early with zeros, so a short file (or
/// a small image whose header claims a huge frame) would otherwise decode "successfully".
/// </summary>
internal static class JpegStructure
{
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>Answers the image size when the structure is sound, else false.</summary>
    public static bool TryCheck(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        bool haveFrame = false;
        long blocks = 0, entropyBytes = 0;
        int bitsPerBlock = 2;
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
                return haveFrame && entropyBytes * 8 >= blocks * bitsPerBlock;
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
                blocks = CountBlocks(body, w, h);
                if (blocks < 0)
                    return false;
                // A sequential scan codes every block with at least a DC and an end-of-block code (a bit each);
                // progressive scans code each block's DC at least once, while their AC bands may skip runs of blocks.
                bitsPerBlock = marker is 0xC2 or 0xC6 or 0xCA or 0xCE ? 1 : 2;
                width = w;
                height = h;
                haveFrame = true;
            }
            else if (marker == 0xDA)
            {
                if (!haveFrame)
                    return false;
                int start = pos;
                pos = SkipEntropyData(data, pos, out int markers);
                if (pos < 0)
                    return false;
                entropyBytes += pos - start - markers;
            }
        }
    }

    /// <summary>
    /// The 8x8 blocks of every component at its own sampling (without the padding of interleaved scans), or -1 for
    /// a frame header without valid components.
    /// </summary>
    private static long CountBlocks(ReadOnlySpan<byte> frame, int width, int height)
    {
        int count = frame[5];
        if (count == 0 || frame.Length < 6 + count * 3)
            return -1;
        int hMax = 1, vMax = 1;
        for (int i = 0; i < count; i++)
        {
            int hv = frame[6 + i * 3 + 1];
            int hs = hv >> 4, vs = hv & 15;
            if (hs is < 1 or > 4 || vs is < 1 or > 4)
                return -1;
            hMax = Math.Max(hMax, hs);
            vMax = Math.Max(vMax, vs);
        }
        long blocks = 0;
        for (int i = 0; i < count; i++)
        {
            int hv = frame[6 + i * 3 + 1];
            long cw = ((long)width * (hv >> 4) + hMax - 1) / hMax;
            long ch = ((long)height * (hv & 15) + vMax - 1) / vMax;
            blocks += ((cw + 7) / 8) * ((ch + 7) / 8);
        }
        return blocks;
    }

    /// <summary>
    /// Answers the position of the marker that ends a scan's data, or -1 when the data ends first;
    /// <paramref name="markerBytes"/> counts the bytes in between that are no coded data (stuffed zeros, restarts).
    /// </summary>
    private static int SkipEntropyData(ReadOnlySpan<byte> data, int pos, out int markerBytes)
    {
        markerBytes = 0;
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
                markerBytes += next == 0x00 ? 1 : 2;
                pos += 2;
                continue;
            }
            return pos;
        }
    }
}
