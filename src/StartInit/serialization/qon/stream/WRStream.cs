using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace qon;

/// <summary>
/// The serializer's stream over a growable byte array: varints (a negative int32 takes ten bytes),
/// little-endian fixed-width values, UTF-8 strings with a varint byte count. Every read checks the readable
/// window and consumes nothing when it fails. Only the engine-object operations can be overridden
/// (<see cref="ComponentStream"/> does); on this class they fail.
/// </summary>
public partial class WRStream : IStream
{
    protected int mSize;
    protected byte[] mBuffer;
    protected int mReadPos;
    protected int mWritePos;
    // Scopes being written and values being read, nested (RLStream keeps them under its limit).
    internal int writeDepth;
    internal int readDepth;

    public static readonly Encoding Utf8Encoding = new UTF8Encoding(false);

    internal const string OutOfWindow = "CodedInputStream encountered an embedded string or message which claimed to have negative size.";
    internal const string Malformed = "CodedInputStream encountered a malformed varint.";

    /// <summary>A stream over a new zero-filled array of <paramref name="size"/> bytes.</summary>
    public WRStream(int size)
    {
        mBuffer = new byte[size];
        mSize = size;
    }

    /// <summary>
    /// A stream over the caller's array. Nothing is readable until <see cref="WritePos"/> is set to the length of
    /// the data.
    /// </summary>
    public WRStream(byte[] bytes)
    {
        mBuffer = bytes ?? throw new NullReferenceException();
        mSize = bytes.Length;
    }

    public int WritePos
    {
        get => mWritePos;
        set => mWritePos = value;
    }

    public int ReadPos
    {
        get => mReadPos;
        set => mReadPos = value;
    }

    public int WriteRemain => mSize - mWritePos;

    public int ReadSize => mWritePos - mReadPos;

    public int size => mSize;

    /// <summary>The storage (its first <see cref="WritePos"/> bytes are the data written).</summary>
    public byte[] Buffer => mBuffer;

    /// <summary>Uses <paramref name="bytes"/> as the storage; both positions 0.</summary>
    public void Reset(byte[] bytes)
    {
        mBuffer = bytes;
        mSize = bytes.Length;
        mReadPos = 0;
        mWritePos = 0;
    }

    public byte[] GetBytes()
    {
        int n = ReadSize;
        if (n <= 0)
            return System.Array.Empty<byte>();
        // Every byte is overwritten at once: no need to clear them first.
        var copy = GC.AllocateUninitializedArray<byte>(n);
        System.Buffer.BlockCopy(mBuffer, mReadPos, copy, 0, n);
        return copy;
    }

    /// <summary>Opens a scope: reserves its length byte and answers where it is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int BeginScope()
    {
        EnsureCapacity(1);
        int at = mWritePos;
        mBuffer[mWritePos++] = 0;
        return at;
    }

    /// <summary>
    /// Closes the scope opened at <paramref name="at"/>: its length in front of its payload, the payload moved on when
    /// the length takes more than the reserved byte.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void EndScope(int at)
    {
        int length = mWritePos - at - 1;
        if (length < 0x80)
        {
            mBuffer[at] = (byte)length;
            return;
        }
        EndLongScope(at, length);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void EndLongScope(int at, int length)
    {
        int end = mWritePos;
        int k = ComputeRawVarInt32Size(length);
        mWritePos = at + 1;
        MoveWritePos(k - 1, length);
        end += k - 1;
        mWritePos = at;
        WriteVarInt32(length);
        mWritePos = end;
    }

    /// <summary>
    /// Appends the first <paramref name="length"/> bytes of <paramref name="padded"/> (a record's header, padded
    /// to whole words) and opens a scope with <paramref name="reserved"/> bytes for its length, answering where
    /// they are.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int BeginRecord(byte[] padded, int length, int reserved)
    {
        EnsureCapacity(Math.Max(padded.Length, length + reserved));
        // The words are written unchecked: a write position set outside the storage fails here.
        if (mWritePos < 0 || padded.Length > mBuffer.Length - mWritePos)
            throw new IndexOutOfRangeException();
        ref byte dst = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(mBuffer), mWritePos);
        ref byte src = ref MemoryMarshal.GetArrayDataReference(padded);
        for (int k = 0; k < padded.Length; k += 8)
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, k), Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref src, k)));
        int at = mWritePos + length;
        mWritePos = at + reserved;
        return at;
    }

    /// <summary>
    /// <see cref="BeginRecord(byte[], int, int)"/> for a header of at most sixteen bytes given as its first and next
    /// eight bytes (little-endian words, zero past its end): one or two words written whole.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int BeginRecord(ulong head, ulong tail, int length, int reserved)
    {
        int room = Math.Max(length > 8 ? 16 : 8, length + reserved);
        int p = mWritePos;
        var b = mBuffer;
        if (p < 0 || b.Length - p < room)
        {
            p = MakeRoom(room);
            b = mBuffer;
        }
        ref byte dst = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(b), p);
        Unsafe.WriteUnaligned(ref dst, head);
        if (length > 8)
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, 8), tail);
        int at = p + length;
        mWritePos = at + reserved;
        return at;
    }

    // Grows the storage for n bytes at the write position, which must lie within it; answers the position.
    [MethodImpl(MethodImplOptions.NoInlining)]
    int MakeRoom(int n)
    {
        EnsureCapacity(n);
        if (mWritePos < 0 || mBuffer.Length - mWritePos < n)
            throw new IndexOutOfRangeException();
        return mWritePos;
    }

    /// <summary>Writes a text in a scope of its own: the same bytes as WriteString inside BeginScope and EndScope.</summary>
    internal void WriteScopedText(string value)
    {
        int n = value == null ? 0 : value.Length;
        // Up to 42 characters take at most 126 bytes: the scope's length (one more) fits one byte as well.
        if (n > 42)
        {
            int at = BeginScope();
            WriteString(value);
            EndScope(at);
            return;
        }
        int p = mWritePos;
        if (p < 0 || mBuffer.Length - p < 2 + 3 * n)
            p = MakeRoom(2 + 3 * n);
        var b = mBuffer;
        int written = n == 0 ? 0 : EncodeShort(value, b, p + 2);
        b[p] = (byte)(written + 1);
        b[p + 1] = (byte)written;
        mWritePos = p + 2 + written;
    }

    // Encodes a text of at most 42 characters at p (three bytes a character are free there); answers the bytes.
    static int EncodeShort(string value, byte[] b, int p)
    {
        ref byte dst = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(b), p);
        ref char src = ref Unsafe.AsRef(in value.GetPinnableReference());
        int n = value.Length;
        // 7-bit characters are stored as they are; the encoder takes any other text.
        int any = 0;
        for (int i = 0; i < n; i++)
        {
            int c = Unsafe.Add(ref src, i);
            any |= c;
            Unsafe.Add(ref dst, i) = (byte)c;
        }
        return any < 0x80 ? n : Utf8Encoding.GetBytes(value.AsSpan(), b.AsSpan(p, 3 * n));
    }

    /// <summary>Reads past the bytes when the unread ones start with them; else reads nothing.</summary>
    internal bool SkipIfNext(byte[] bytes)
    {
        int n = bytes.Length;
        if ((uint)n > (uint)(Math.Min(mWritePos, mBuffer.Length) - mReadPos) || !new ReadOnlySpan<byte>(mBuffer, mReadPos, n).SequenceEqual(bytes))
            return false;
        mReadPos += n;
        return true;
    }

    /// <summary>
    /// Reads a record's header and its scope's length when the unread bytes start with <paramref name="header"/>,
    /// making the scope's payload the readable window; answers the window's former end, or -1 (nothing read) when
    /// another header comes next. A length beyond the unread bytes fails, having consumed the header and length.
    /// <paramref name="head"/> and <paramref name="tail"/> are the header's first and next eight bytes as
    /// little-endian words (zero past its end), compared under their masks where sixteen bytes are in storage.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int EnterRecord(byte[] header, ulong head, ulong headMask, ulong tail, ulong tailMask)
    {
        int p = mReadPos;
        var b = mBuffer;
        int n = header.Length;
        if (n <= 16 && p >= 0 && b.Length - p >= 16)
        {
            // The window is checked as SkipIfNext does; the words read may run past it, never past the storage.
            if ((uint)n > (uint)(mWritePos - p))
                return -1;
            ref byte at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(b), p);
            if ((((Unsafe.ReadUnaligned<ulong>(ref at) ^ head) & headMask) | ((Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref at, 8)) ^ tail) & tailMask)) != 0)
                return -1;
            mReadPos = p + n;
        }
        else if (!SkipIfNext(header))
        {
            return -1;
        }
        return EnterScope(out _);
    }

    /// <summary>
    /// Closes a scope that reserved <paramref name="reserved"/> bytes at <paramref name="at"/> for its length: the
    /// payload moves when its length takes another number of bytes. Answers the bytes the length took.
    /// </summary>
    internal int EndScope(int at, int reserved)
    {
        int start = at + reserved;
        int length = mWritePos - start;
        int k = ComputeRawVarInt32Size(length);
        if (k != reserved)
        {
            if (k > reserved)
                EnsureCapacity(k - reserved);
            System.Buffer.BlockCopy(mBuffer, start, mBuffer, at + k, length);
            mWritePos += k - reserved;
        }
        var b = mBuffer;
        uint v = (uint)length;
        while (v > 0x7F)
        {
            b[at++] = (byte)(v | 0x80);
            v >>= 7;
        }
        b[at] = (byte)v;
        return k;
    }

    /// <summary>The unread bytes, without copying; valid until the stream is written again.</summary>
    public ReadOnlySpan<byte> UnreadSpan => new(mBuffer, mReadPos, Math.Max(0, ReadSize));

    public void MoveWritePos(int offset, int count)
    {
        try
        {
            EnsureCapacity(offset + count);
            System.Buffer.BlockCopy(mBuffer, mWritePos, mBuffer, mWritePos + offset, count);
        }
        catch (Exception e)
        {
            L.LogError(string.Format("buffer:{0} writePos:{1}, (WritePos + offset):{2}, count:{3}",
                mBuffer.Length, mWritePos, mWritePos + offset, count));
            L.LogException(e);
            // Going on would close the scope over bytes that were never moved: the write fails instead.
            throw;
        }
    }

    /// <summary>Bytes a varint of the value (taken as unsigned) takes.</summary>
    public static int ComputeRawVarInt32Size(int length) => ComputeRawVarInt32Size((uint)length);

    public static int ComputeRawVarInt32Size(uint value)
    {
        if (value < 1u << 7) return 1;
        if (value < 1u << 14) return 2;
        if (value < 1u << 21) return 3;
        if (value < 1u << 28) return 4;
        return 5;
    }

    public virtual void WriteEngineObject(Engine.EngineObject obj) => throw new NotSupportedException("WriteEngineObject");

    public virtual Engine.EngineObject ReadEngineObject() => throw new NotSupportedException("ReadEngineObject");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected void EnsureCapacity(int n)
    {
        if (mSize - mWritePos < n)
            Grow(n);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void Grow(int n)
    {
        // From the capacity, not the write position: at least doubles (and covers a write position set past the end).
        long wanted = Math.Max(Math.Max((long)mSize + n, 2L * mSize), (long)mWritePos + n);
        try
        {
            if (wanted > System.Array.MaxLength)
                throw new OutOfMemoryException();
            var grown = new byte[wanted];
            System.Buffer.BlockCopy(mBuffer, 0, grown, 0, mBuffer.Length);
            mBuffer = grown;
            mSize = grown.Length;
        }
        catch (OutOfMemoryException)
        {
            L.LogErrorFormat("size:{0} newSize:{1}", mSize, wanted);
            throw;
        }
    }

    /// <summary>
    /// Enters the scope of a length-prefixed value: a length beyond the unread bytes fails, else the window ends with
    /// the scope. Answers the window's end before it; the caller puts that back and reads on from <paramref name="end"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int EnterScope(out int end)
    {
        int length = ReadVarInt32();
        if ((uint)length > (uint)(mWritePos - mReadPos))
            ThrowOutOfWindow();
        int saved = mWritePos;
        end = mReadPos + length;
        mWritePos = end;
        return saved;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected void Need(int n)
    {
        if ((uint)n > (uint)(mWritePos - mReadPos))
            ThrowOutOfWindow();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    protected static void ThrowOutOfWindow() => throw new IndexOutOfRangeException(OutOfWindow);
}
