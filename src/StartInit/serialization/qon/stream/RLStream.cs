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

    // Depths of streams other than WRStream, which counts its own (a thread-static costs a call per access).
    [ThreadStatic] static int s_depth;
    [ThreadStatic] static int s_writeDepth;

    IStream stream;
    int write_pos;

    /// <summary>Reserves the length byte at the current write position.</summary>
    /// <exception cref="InvalidOperationException">The scope would be nested deeper than <see cref="MaxDepth"/>.</exception>
    public RLStream(IStream stream)
    {
        ref int depth = ref WriteDepth(stream);
        if (depth >= MaxDepth)
            ThrowWriteTooDeep();
        this.stream = stream;
        if (stream is WRStream w)
        {
            write_pos = w.BeginScope();
        }
        else
        {
            write_pos = stream.WritePos;
            // Written (not skipped) so that the stream makes room for it; the length overwrites it.
            stream.WriteByte(0);
        }
        depth++;
    }

    static ref int WriteDepth(IStream stream)
    {
        if (stream is WRStream w)
            return ref w.writeDepth;
        return ref s_writeDepth;
    }

    static ref int ReadDepth(IStream stream)
    {
        if (stream is WRStream w)
            return ref w.readDepth;
        return ref s_depth;
    }

    /// <summary>Writes the payload's length in front of it (moving the payload when it needs more than one byte).</summary>
    public void Dispose()
    {
        if (stream == null)
            return;
        WriteDepth(stream)--;
        if (stream is WRStream w)
        {
            stream = null;
            w.EndScope(write_pos);
            return;
        }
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

    /// <summary>Fails as a scope opened now would, when it would be nested deeper than <see cref="MaxDepth"/>.</summary>
    internal static void CheckWriteDepth(IStream stream)
    {
        if (WriteDepth(stream) >= MaxDepth)
            ThrowWriteTooDeep();
    }

    /// <summary>As the stream form, for the stream class itself: its depth read without the interface.</summary>
    internal static void CheckWriteDepth(WRStream w)
    {
        if (w.writeDepth >= MaxDepth)
            ThrowWriteTooDeep();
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
    internal static void Enter(IStream stream)
    {
        ref int depth = ref ReadDepth(stream);
        if (depth >= MaxDepth)
            ThrowTooDeep();
        depth++;
    }

    internal static void Exit(IStream stream) => ReadDepth(stream)--;

    internal static void Enter(WRStream w)
    {
        if (w.readDepth >= MaxDepth)
            ThrowTooDeep();
        w.readDepth++;
    }

    static void ThrowTooDeep() => throw new InvalidDataException("scopes nested deeper than " + MaxDepth);

    // The same on the class itself, whose calls need no interface dispatch (SerializerBench).
    internal static void MergeFrom(ITypeSerialize typeSerialize, WRStream w, ref object value)
    {
        int length = w.ReadVarInt32();
        if ((uint)length > (uint)w.ReadSize)
            throw new IndexOutOfRangeException(WRStream.OutOfWindow);
        int saved = w.WritePos;
        int end = w.ReadPos + length;
        if (w.readDepth >= MaxDepth)
        {
            w.ReadPos = end;
            ThrowTooDeep();
        }
        w.WritePos = end;
        w.readDepth++;
        try
        {
            typeSerialize.MergeFrom(ref value, w);
        }
        catch (Exception e)
        {
            L.LogException(e);
        }
        finally
        {
            w.readDepth--;
            w.WritePos = saved;
            w.ReadPos = end;
        }
    }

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
        if (stream is WRStream w)
        {
            MergeFrom(typeSerialize, w, ref value);
            return;
        }
        int length = ReadLength(stream);
        int saved = stream.WritePos;
        int start = stream.ReadPos;
        ref int depth = ref ReadDepth(stream);
        if (depth >= MaxDepth)
        {
            stream.ReadPos = start + length;
            ThrowTooDeep();
        }
        stream.WritePos = start + length;
        depth++;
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
            depth--;
            stream.WritePos = saved;
            stream.ReadPos = start + length;
        }
    }
}
