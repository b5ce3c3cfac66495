namespace qon;

/// <summary>
/// A length-prefixed scope: a varint byte count followed by exactly that many bytes of payload. Open one with
/// <c>using (new RLStream(stream))</c> around the writing of one value; scopes nest strictly.
/// </summary>
public struct RLStream : IDisposable
{
    /// <summary>
    /// Deepest nesting of scopes a reader follows (deeper data fails for the value that holds it) and a writer
    /// opens (a deeper or cyclic graph fails to write).
    /// </summary>
    public const int MaxDepth = 64;

    [ThreadStatic] static int s_depth;
    [ThreadStatic] static int s_writeDepth;

    IStream stream;
    int write_pos;

    /// <summary>Reserves the length byte at the current write position.</summary>
    /// <exception cref="InvalidOperationException">The scope would be nested deeper than <see cref="MaxDepth"/>.</exception>
    public RLStream(IStream stream)
    {
        if (s_writeDepth >= MaxDepth)
            ThrowWriteTooDeep();
        this.stream = stream;
        write_pos = stream.WritePos;
        // Written (not skipped) so that the stream makes room for it; the length overwrites it.
        stream.WriteByte(0);
        s_writeDepth++;
    }

    /// <summary>Writes the payload's length in front of it (moving the payload when it needs more than one byte).</summary>
    public void Dispose()
    {
        if (stream == null)
            return;
        s_writeDepth--;
        int end = stream.WritePos;
        int length = end - write_pos - 1;
        int k = WRStream.ComputeRawVarInt32Size(length);
        if (k > 1)
        {
            stream.WritePos = write_pos + 1;
            stream.MoveWritePos(k - 1, length);
            end += k - 1;
        }
        stream.WritePos = write_pos;
        stream.WriteVarInt32(length);
        stream.WritePos = end;
        stream = null;
    }

    static void ThrowWriteTooDeep() => throw new InvalidOperationException(
        "values nested deeper than " + MaxDepth + " scopes (a graph that holds itself?)");

    /// <summary>
    /// The payload length of the next scope; a negative length or one beyond the unread bytes fails (for the
    /// value that holds the scope), consuming the length.
    /// </summary>
    public static int ReadLength(IStream stream)
    {
        int length = stream.ReadVarInt32();
        if ((uint)length > (uint)stream.ReadSize)
            throw new IndexOutOfRangeException(WRStream.OutOfWindow);
        return length;
    }

    /// <summary>Counts one more scope being read by a serializer of its own; fails past <see cref="MaxDepth"/>.</summary>
    internal static void Enter()
    {
        if (s_depth >= MaxDepth)
            ThrowTooDeep();
        s_depth++;
    }

    internal static void Exit() => s_depth--;

    static void ThrowTooDeep() => throw new InvalidDataException("scopes nested deeper than " + MaxDepth);

    /// <summary>Skips one whole scope.</summary>
    public static void Next(IStream stream)
    {
        int length = ReadLength(stream);
        stream.ReadPos += length;
    }

    /// <summary>
    /// Reads one scope into <paramref name="value"/>, the serializer seeing only the scope's bytes. A failure of
    /// the serializer is logged and reading goes on after the scope; a bad scope length fails to the caller.
    /// </summary>
    public static void MergeFrom(ITypeSerialize typeSerialize, IStream stream, ref object value)
    {
        int length = ReadLength(stream);
        int saved = stream.WritePos;
        int start = stream.ReadPos;
        if (s_depth >= MaxDepth)
        {
            stream.ReadPos = start + length;
            ThrowTooDeep();
        }
        stream.WritePos = start + length;
        s_depth++;
        try
        {
            typeSerialize.MergeFrom(ref value, stream);
        }
        catch (Exception e)
        {
            L.LogException(e);
        }
        finally
        {
            s_depth--;
            stream.WritePos = saved;
            stream.ReadPos = start + length;
        }
    }
}
