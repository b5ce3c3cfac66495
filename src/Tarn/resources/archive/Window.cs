namespace Tarn;

/// <summary>
/// The arithmetic the three window streams share: reads clipped to the window's end, and seek targets.
/// What each stream refuses at its end, and what it answers, stays with the stream.
/// </summary>
internal static class Window
{
    /// <summary>Reads at most up to <paramref name="end"/> from <paramref name="source"/> and moves <paramref name="readPos"/>.</summary>
    public static int Read(Stream source, Span<byte> buffer, ref long readPos, long end)
    {
        long left = end - readPos;
        if (left <= 0 || buffer.Length == 0)
            return 0;
        if (buffer.Length > left)
            buffer = buffer.Slice(0, (int)left);
        int n = source.Read(buffer);
        readPos += n;
        return n;
    }

    /// <summary>Whether a byte is left before <paramref name="end"/>; the caller opens its source only then.</summary>
    public static bool HasByte(long readPos, long end) => readPos < end;

    /// <summary>One byte of <paramref name="source"/> (the caller checked <see cref="HasByte"/>), moving <paramref name="readPos"/>.</summary>
    public static int ReadByte(Stream source, ref long readPos)
    {
        int b = source.ReadByte();
        if (b >= 0)
            readPos++;
        return b;
    }

    /// <summary>The absolute target of a seek; a target before <paramref name="start"/> is refused.</summary>
    public static long SeekTarget(long start, long readPos, long end, long offset, SeekOrigin origin)
    {
        long target = origin switch
        {
            SeekOrigin.Begin => start + offset,
            SeekOrigin.Current => readPos + offset,
            SeekOrigin.End => end + offset,
            _ => readPos,
        };
        if (target < start)
            throw new ArgumentException("Negative position is invalid");
        return target;
    }
}
