/*
 * Holds the bytes the codec writes and reads, in one array with a single cursor for both
 * directions. Writers call WriteCheck, which grows the array against capacity, then store at
 * position and advance; readers call ReadCheck, which tests against limit. To read back what was
 * written, call Flip, which makes the written end the limit and returns to zero; Clear opens the
 * buffer for the next round. Growth replaces the array, so a reference taken from Chunks earlier
 * may no longer be the one in use.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Network.Protocol;

/// <summary>
/// The growable big-endian buffer of the protocol codec, with position, limit, capacity and mark. Writes grow the
/// storage; reads past the limit fail and leave the position unchanged. Not thread-safe.
/// </summary>
public class ProtocolByteBuffer
{
    /// <summary>
    /// Absolute index into chunks of the next byte to read or write; a wrapped slice begins at its
    /// start offset, not at 0.
    /// </summary>
    int position;
    /// <summary>
    /// Exclusive end of the readable bytes; writes do not consult it.
    /// </summary>
    int limit;
    int capacity;
    byte[] chunks;
    int mark = -1;

    public ProtocolByteBuffer(int capacity)
    {
        // limit stays 0 here, so a buffer made with room is writable at once but has nothing to
        // read until Flip, Clear or the Limit setter moves it.
        chunks = new byte[capacity];
        this.capacity = capacity;
    }

    public ProtocolByteBuffer(byte[] chunks) : this(chunks, 0, chunks.Length) { }

    public ProtocolByteBuffer(byte[] chunks, int offset, int length) => Reset(chunks, offset, length);

    public static ProtocolByteBuffer Wrap(byte[] bytes) => new ProtocolByteBuffer(bytes);

    public static ProtocolByteBuffer Wrap(byte[] bytes, int start, int length) => new ProtocolByteBuffer(bytes, start, length);

    public int Position
    {
        get => position;
        // Moving back is how ObjectCodec hands the bytes of an object it declines to the general
        // reader.
        set => position = value;
    }

    public int Limit
    {
        get => limit;
        set => limit = value;
    }

    public int Capacity
    {
        get => capacity;
        // Only grows: a value at or below the present capacity is ignored.
        set => ResizeChunk(value);
    }

    public byte[] Chunks => chunks;
    public int Remaining => limit - position;

    /// <summary>Rewraps another array: position = start, limit = capacity = start + length.</summary>
    public void Reset(byte[] bytes, int start, int length)
    {
        // The uint casts turn negative arguments into huge values, so one comparison checks both
        // ends; subtracting start avoids an overflow in start + length.
        if ((uint)start > (uint)bytes.Length || (uint)length > (uint)(bytes.Length - start))
            throw new ArgumentOutOfRangeException(nameof(length));
        chunks = bytes;
        position = start;
        limit = capacity = start + length;
        mark = -1;
    }

    public void Clear()
    {
        // The old bytes stay in the array; only the indexes change.
        position = 0;
        limit = capacity;
        mark = -1;
    }

    public void Flip()
    {
        // limit has to take the position before it is zeroed: after 12 written bytes, limit is 12
        // and position 0.
        limit = position;
        position = 0;
        mark = -1;
    }

    public void Rewind()
    {
        position = 0;
        mark = -1;
    }

    public int Mark() => mark = position;

    /// <summary>Back to the mark, which is then dropped.</summary>
    /// <exception cref="InvalidOperationException">No mark is set.</exception>
    public int Reset()
    {
        if (mark < 0) throw new InvalidOperationException("Reset without a mark");
        position = mark;
        mark = -1;
        return position;
    }

    public void ReadCheck(int n)
    {
        if (n < 0 || position + n > limit)
            throw new ArgumentOutOfRangeException(null, "Position:" + (position + n) + ", Limit:" + limit + " Out of range!!");
    }

    public void WriteCheck(int n)
    {
        // Doubling spares a copy on each small write, and the maximum covers one large write:
        // capacity 16, position 10 and n 50 give 60, not 32.
        if (position + n > capacity) ResizeChunk(Math.Max(2 * capacity, position + n));
    }

    public void ResizeChunk(int size)
    {
        if (size <= capacity) return;
        var b = new byte[size];
        System.Buffer.BlockCopy(chunks, 0, b, 0, capacity);
        chunks = b;
        // A limit at the old end follows the growth; one set lower, as by Flip, stays where it is.
        if (limit == capacity) limit = size;
        capacity = size;
    }

    public byte readByte()
    {
        ReadCheck(1);
        return chunks[position++];
    }

    public void writeByte(byte value)
    {
        WriteCheck(1);
        chunks[position++] = value;
    }

    public short readShort()
    {
        ReadCheck(2);
        short v = BinaryPrimitives.ReadInt16BigEndian(chunks.AsSpan(position));
        position += 2;
        return v;
    }

    public void writeShort(short value)
    {
        WriteCheck(2);
        BinaryPrimitives.WriteInt16BigEndian(chunks.AsSpan(position), value);
        position += 2;
    }

    public int readInt()
    {
        ReadCheck(4);
        int v = BinaryPrimitives.ReadInt32BigEndian(chunks.AsSpan(position));
        position += 4;
        return v;
    }

    public void writeInt(int value)
    {
        WriteCheck(4);
        BinaryPrimitives.WriteInt32BigEndian(chunks.AsSpan(position), value);
        position += 4;
    }

    public void writeInt(uint value) => writeInt((int)value);

    public long readLong()
    {
        ReadCheck(8);
        long v = BinaryPrimitives.ReadInt64BigEndian(chunks.AsSpan(position));
        position += 8;
        return v;
    }

    public void writeLong(long value)
    {
        WriteCheck(8);
        BinaryPrimitives.WriteInt64BigEndian(chunks.AsSpan(position), value);
        position += 8;
    }

    public float readFloat() => BitConverter.Int32BitsToSingle(readInt());

    public void writeFloat(float value) => writeInt(BitConverter.SingleToInt32Bits(value));

    public double readDouble() => BitConverter.Int64BitsToDouble(readLong());

    public void writeDouble(double value) => writeLong(BitConverter.DoubleToInt64Bits(value));

    public void readBytes(byte[] target, int offset, int length)
    {
        ReadCheck(length);
        System.Buffer.BlockCopy(chunks, position, target, offset, length);
        position += length;
    }

    public void writeBytes(byte[] source, int offset, int length) => writeBytes(new ReadOnlySpan<byte>(source, offset, length));

    public void writeBytes(ReadOnlySpan<byte> source)
    {
        WriteCheck(source.Length);
        source.CopyTo(chunks.AsSpan(position));
        position += source.Length;
    }

    /// <summary>The codec's varint of a value that is not negative: one byte to 127, else 0x80 | n and n bytes.</summary>
    internal void WriteVarInt(long value)
    {
        if (value < 0) throw NegativeVarInt(value);
        // Nine is the longest form, a length byte and eight value bytes; it is reserved up front
        // because PutVarInt does no check of its own.
        WriteCheck(9);
        PutVarInt(position, value);
    }

    /// <summary>A tag byte, then the varint of a value that is not negative.</summary>
    internal void WriteTagged(byte tag, long value)
    {
        // Refused before anything is stored, so a failure leaves no stray tag and the position
        // unmoved.
        if (value < 0) throw NegativeVarInt(value);
        WriteCheck(10);
        chunks[position] = tag;
        PutVarInt(position + 1, value);
    }

    /// <summary>A tag byte, then eight bytes big-endian.</summary>
    internal void WriteTaggedLong(byte tag, long value)
    {
        WriteCheck(9);
        chunks[position] = tag;
        BinaryPrimitives.WriteInt64BigEndian(chunks.AsSpan(position + 1, 8), value);
        position += 9;
    }

    static ArgumentOutOfRangeException NegativeVarInt(long value)
        => new ArgumentOutOfRangeException(nameof(value), "无效的变长整数值[" + value + "]");

    // Room for nine bytes at p is made by the caller.
    void PutVarInt(int p, long value)
    {
        var c = chunks;
        if ((ulong)value < 0x80)
        {
            c[p] = (byte)value;
            position = p + 1;
            return;
        }
        // Rounds the significant bits up to whole bytes. 300 has 9 bits, so 55 leading zeros: (71
        // - 55) >> 3 is 2, and the output is 0x82 0x01 0x2C.
        int n = (71 - BitOperations.LeadingZeroCount((ulong)value)) >> 3;
        c[p] = (byte)(0x80 | n);
        // Highest byte first; the cast keeps the low eight bits of each shifted value.
        for (int i = n - 1; i >= 0; i--) c[++p] = (byte)(value >> (8 * i));
        position = p + 1;
    }

    /// <summary>The next <paramref name="length"/> readable bytes as a span; the position moves past them.</summary>
    internal ReadOnlySpan<byte> ReadSpan(int length)
    {
        ReadCheck(length);
        // The span points into the current array without copying, so use it before later writes
        // can overwrite those bytes.
        var s = new ReadOnlySpan<byte>(chunks, position, length);
        position += length;
        return s;
    }
}
