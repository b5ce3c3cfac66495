namespace Network;

/// <summary>
/// The growable byte buffer of the transport: separate read and write positions, little-endian integers and
/// base-128 varints. The readable window is [<see cref="ReadPos"/>, <see cref="WritePos"/>). Not thread-safe:
/// one thread at a time.
/// </summary>
public class BitStream
{
    int mSize;
    byte[] mBuffer;
    int mReadPos;
    int mWritePos;

    public BitStream(int capacity)
    {
        mBuffer = new byte[capacity];
        mSize = capacity;
    }

    /// <summary>Wraps <paramref name="data"/> (none: capacity 0); nothing readable.</summary>
    public BitStream(byte[] data) => Reset(data);

    /// <summary>Wraps the whole array as readable data.</summary>
    /// <exception cref="NullReferenceException">No array.</exception>
    public static BitStream CreateReader(byte[] bytes)
    {
        var s = new BitStream(bytes);
        s.mWritePos = bytes.Length;
        return s;
    }

    public int WriteRemain => mSize - mWritePos;
    public int ReadSize => mWritePos - mReadPos;
    public int size => mSize;
    public byte[] Buffer => mBuffer;

    public int ReadPos
    {
        get => mReadPos;
        set => mReadPos = value;
    }

    public int WritePos
    {
        get => mWritePos;
        set => mWritePos = value;
    }

    /// <summary>Wraps another array (none: capacity 0); both positions 0.</summary>
    public void Reset(byte[] data)
    {
        mBuffer = data;
        mSize = data?.Length ?? 0;
        mReadPos = 0;
        mWritePos = 0;
    }

    /// <summary>Both positions 0; the buffer is kept.</summary>
    public void Reset()
    {
        mReadPos = 0;
        mWritePos = 0;
    }

    /// <summary>Makes room for <paramref name="length"/> more bytes at the write position.</summary>
    public void ensureCapacity(int length)
    {
        if (mSize - mWritePos < length) Grow(length);
    }

    void Grow(int length)
    {
        int n = Math.Max(2 * mSize, mSize + length);
        var b = new byte[n];
        if (mBuffer != null) System.Buffer.BlockCopy(mBuffer, 0, b, 0, mWritePos);
        mBuffer = b;
        mSize = n;
    }

    public void WriteByte(byte value)
    {
        ensureCapacity(1);
        mBuffer[mWritePos++] = value;
    }

    public void WriteInt16(short value)
    {
        ensureCapacity(2);
        mBuffer[mWritePos] = (byte)value;
        mBuffer[mWritePos + 1] = (byte)(value >> 8);
        mWritePos += 2;
    }

    public void WriteInt(int value)
    {
        ensureCapacity(4);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(mBuffer.AsSpan(mWritePos), value);
        mWritePos += 4;
    }

    public void WriteLong(long value)
    {
        ensureCapacity(8);
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(mBuffer.AsSpan(mWritePos), value);
        mWritePos += 8;
    }

    public void Write(byte[] data, int offset, int count) => Write(new ReadOnlySpan<byte>(data, offset, count));

    public void Write(ReadOnlySpan<byte> data)
    {
        ensureCapacity(data.Length);
        data.CopyTo(mBuffer.AsSpan(mWritePos));
        mWritePos += data.Length;
    }

    /// <summary>
    /// Base-128 varint, least significant group first. A negative value is written as its unsigned 32-bit pattern
    /// (five bytes), so a reader of unsigned varints gets the same 32 bits back.
    /// </summary>
    public void WriteRawVarint32(int value)
    {
        uint v = (uint)value;
        ensureCapacity(5);
        while (v >= 0x80)
        {
            mBuffer[mWritePos++] = (byte)(v | 0x80);
            v >>= 7;
        }
        mBuffer[mWritePos++] = (byte)v;
    }

    void CheckReadSize(int n)
    {
        if (mReadPos + n > mWritePos)
            throw new IndexOutOfRangeException(string.Format("CheckReadSize size:{0} {1}", mReadPos + n, mWritePos));
    }

    public byte ReadByte()
    {
        CheckReadSize(1);
        return mBuffer[mReadPos++];
    }

    public short ReadInt16()
    {
        CheckReadSize(2);
        short v = (short)(mBuffer[mReadPos] | mBuffer[mReadPos + 1] << 8);
        mReadPos += 2;
        return v;
    }

    public int ReadInt32()
    {
        CheckReadSize(4);
        int v = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(mBuffer.AsSpan(mReadPos));
        mReadPos += 4;
        return v;
    }

    public long ReadLong()
    {
        CheckReadSize(8);
        long v = System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(mBuffer.AsSpan(mReadPos));
        mReadPos += 8;
        return v;
    }

    /// <summary>Compaction: [offset, write position) moves to the start; the read position becomes 0.</summary>
    public void Move(int offset)
    {
        int n = mWritePos - offset;
        if (n > 0) System.Buffer.BlockCopy(mBuffer, offset, mBuffer, 0, n);
        mReadPos = 0;
        mWritePos = Math.Max(n, 0);
    }

    /// <summary>A copy of the readable window; positions unchanged.</summary>
    public byte[] GetBytes() => mBuffer.AsSpan(mReadPos, mWritePos - mReadPos).ToArray();

    /// <summary>The readable window as a span (valid until the stream is written or reset).</summary>
    public ReadOnlySpan<byte> ReadSpan => new ReadOnlySpan<byte>(mBuffer, mReadPos, mWritePos - mReadPos);
}
