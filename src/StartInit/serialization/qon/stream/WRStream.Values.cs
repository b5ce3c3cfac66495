using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using System.Text;

namespace qon;

public partial class WRStream
{
    public void WriteVarUInt32(uint value) => WriteVarUInt64(value);

    public void WriteVarInt32(int value)
    {
        // A negative value is sign-extended: ten bytes.
        WriteVarUInt64((ulong)(long)value);
    }

    public void WriteVarInt64(long value) => WriteVarUInt64((ulong)value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteVarUInt64(ulong value)
    {
        int p = mWritePos;
        if (value < 0x80 && p < mSize)
        {
            mBuffer[p] = (byte)value;
            mWritePos = p + 1;
            return;
        }
        WriteLongVarint(value);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void WriteLongVarint(ulong value)
    {
        if (mSize - mWritePos >= 10)
        {
            var b = mBuffer;
            int p = mWritePos;
            if (Bmi2.X64.IsSupported && value > 0x7F && p >= 0 && b.Length - p >= 10)
            {
                WriteVarint64Word(value);
                return;
            }
            while (value > 0x7F)
            {
                b[p++] = (byte)(value | 0x80);
                value >>= 7;
            }
            b[p++] = (byte)value;
            mWritePos = p;
            return;
        }
        while (value > 0x7F)
        {
            EnsureCapacity(1);
            mBuffer[mWritePos++] = (byte)(value | 0x80);
            value >>= 7;
        }
        EnsureCapacity(1);
        mBuffer[mWritePos++] = (byte)value;
    }

    // The 7-bit groups spread into a word in one step and written with their continuation bits as two stores that
    // may overlap (no byte after the value is touched: a scope's length is written in front of its payload); a
    // ninth and tenth byte one by one. The value takes two bytes or more; ten bytes of storage are there at the
    // write position.
    void WriteVarint64Word(ulong value)
    {
        ref byte at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(mBuffer), mWritePos);
        ulong groups = Bmi2.X64.ParallelBitDeposit(value, 0x7F7F7F7F7F7F7F7FUL);
        if (value < 1UL << 56)
        {
            int bytes = (64 - BitOperations.LeadingZeroCount(value | 1) + 6) / 7;
            ulong encoded = groups | (0x8080808080808080UL & (ulong.MaxValue >> (72 - 8 * bytes)));
            if (bytes >= 4)
            {
                Unsafe.WriteUnaligned(ref at, (uint)encoded);
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, bytes - 4), (uint)(encoded >> (8 * bytes - 32)));
            }
            else
            {
                Unsafe.WriteUnaligned(ref at, (ushort)encoded);
                Unsafe.Add(ref at, bytes - 1) = (byte)(encoded >> (8 * bytes - 8));
            }
            mWritePos += bytes;
            return;
        }
        Unsafe.WriteUnaligned(ref at, groups | 0x8080808080808080UL);
        ulong high = value >> 56;
        Unsafe.Add(ref at, 8) = (byte)high;
        if (high < 0x80)
        {
            mWritePos += 9;
            return;
        }
        Unsafe.Add(ref at, 9) = 1;
        mWritePos += 10;
    }

    public uint ReadVarUInt32() => (uint)ReadVarInt32();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ReadVarInt32()
    {
        // Most are one byte, often at the end of a small scope (where the five-byte path does not apply).
        int p = mReadPos;
        var b = mBuffer;
        if ((uint)p < (uint)mWritePos && (uint)p < (uint)b.Length && b[p] < 0x80)
        {
            mReadPos = p + 1;
            return b[p];
        }
        return ReadLongVarInt32();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    int ReadLongVarInt32()
    {
        int p = mReadPos;
        if (p < mWritePos)
        {
            int b0 = mBuffer[p];
            if (b0 < 0x80)
            {
                mReadPos = p + 1;
                return b0;
            }
            // Two bytes (a scope of 128 bytes or more, a field of one) often end a window.
            if (p + 1 < mWritePos && mBuffer[p + 1] < 0x80)
            {
                mReadPos = p + 2;
                return (b0 & 0x7F) | (mBuffer[p + 1] << 7);
            }
        }
        if (mWritePos - mReadPos >= 5)
            return ReadVarInt32Fast();
        return ReadVarInt32Slow();
    }

    int ReadVarInt32Fast()
    {
        var b = mBuffer;
        int p = mReadPos;
        int tmp = b[p++];
        if (tmp < 0x80)
        {
            mReadPos = p;
            return tmp;
        }
        int result = tmp & 0x7F;
        if ((tmp = b[p++]) < 0x80)
            result |= tmp << 7;
        else
        {
            result |= (tmp & 0x7F) << 7;
            if ((tmp = b[p++]) < 0x80)
                result |= tmp << 14;
            else
            {
                result |= (tmp & 0x7F) << 14;
                if ((tmp = b[p++]) < 0x80)
                    result |= tmp << 21;
                else
                {
                    result |= (tmp & 0x7F) << 21;
                    result |= (tmp = b[p++]) << 28;
                    if (tmp >= 0x80)
                    {
                        // Up to five more bytes of a sign-extended value are dropped.
                        int i = 0;
                        for (; i < 5; i++)
                        {
                            if (p >= mWritePos)
                                ThrowOutOfWindow();
                            if (b[p++] < 0x80)
                                break;
                        }
                        if (i == 5)
                            throw new InvalidDataException(Malformed);
                    }
                }
            }
        }
        mReadPos = p;
        return result;
    }

    // Fewer than five bytes left: each byte tested against the window; a failure consumes nothing.
    int ReadVarInt32Slow()
    {
        var b = mBuffer;
        int p = mReadPos;
        int end = Math.Min(mWritePos, b.Length);
        int result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (p >= end)
                ThrowOutOfWindow();
            int v = b[p++];
            result |= (v & 0x7F) << shift;
            if (v < 0x80)
            {
                mReadPos = p;
                return result;
            }
        }
        for (int i = 0; i < 5; i++)
        {
            if (p >= end)
                ThrowOutOfWindow();
            if (b[p++] < 0x80)
            {
                mReadPos = p;
                return result;
            }
        }
        throw new InvalidDataException("MalformedVarint");
    }

    public ulong ReadVarUInt64() => (ulong)ReadVarInt64();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long ReadVarInt64()
    {
        // One byte (an enum's value, a small count) inline; the rest in its own method.
        int p = mReadPos;
        var b = mBuffer;
        if ((uint)p < (uint)mWritePos && (uint)p < (uint)b.Length && b[p] < 0x80)
        {
            mReadPos = p + 1;
            return b[p];
        }
        return ReadLongVarInt64();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    long ReadLongVarInt64()
    {
        int p = mReadPos;
        int n = Math.Min(Math.Min(mWritePos, mBuffer.Length) - p, 10);
        if (n <= 0 || p < 0)
            ThrowOutOfWindow();
        if (n >= 8 && Bmi2.X64.IsSupported && TryReadVarInt64Word(p, n, out long value))
            return value;
        // At most ten bytes, each tested against the window once.
        var b = new ReadOnlySpan<byte>(mBuffer, p, n);
        ulong result = 0;
        int shift = 0;
        for (int i = 0; i < b.Length; i++)
        {
            byte v = b[i];
            result |= (ulong)(v & 0x7F) << shift;
            if (v < 0x80)
            {
                mReadPos = p + i + 1;
                return (long)result;
            }
            shift += 7;
        }
        if (n < 10)
            ThrowOutOfWindow();
        throw new InvalidDataException(Malformed);
    }

    // Eight bytes at once: the first without its high bit ends the value, the 7-bit groups are gathered in one
    // step; a ninth and tenth byte are taken one by one. False (nothing consumed) when the ten bytes do not end it.
    bool TryReadVarInt64Word(int p, int n, out long value)
    {
        ref byte at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(mBuffer), p);
        ulong word = Unsafe.ReadUnaligned<ulong>(ref at);
        ulong stops = ~word & 0x8080808080808080UL;
        if (stops != 0)
        {
            int bits = BitOperations.TrailingZeroCount(stops) + 1;
            ulong bytes = bits == 64 ? word : word & ((1UL << bits) - 1);
            mReadPos = p + (bits >> 3);
            value = (long)Bmi2.X64.ParallelBitExtract(bytes, 0x7F7F7F7F7F7F7F7FUL);
            return true;
        }
        ulong result = Bmi2.X64.ParallelBitExtract(word, 0x7F7F7F7F7F7F7F7FUL);
        if (n > 8)
        {
            ulong b8 = Unsafe.Add(ref at, 8);
            if (b8 < 0x80)
            {
                mReadPos = p + 9;
                value = (long)(result | b8 << 56);
                return true;
            }
            if (n > 9 && Unsafe.Add(ref at, 9) is var b9 && b9 < 0x80)
            {
                mReadPos = p + 10;
                value = (long)(result | (b8 & 0x7F) << 56 | (ulong)b9 << 63);
                return true;
            }
        }
        value = 0;
        return false;
    }

    public void WriteSByte(sbyte value) => WriteByte((byte)value);

    public sbyte ReadSByte() => (sbyte)ReadByte();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteByte(byte value)
    {
        EnsureCapacity(1);
        mBuffer[mWritePos++] = value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte ReadByte()
    {
        if (mReadPos >= mWritePos)
            ThrowOutOfWindow();
        return mBuffer[mReadPos++];
    }

    // A bool as one byte, 1 for true (read: any byte but 0 is true).
    internal void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    internal bool ReadBool() => ReadByte() != 0;

    public void WriteChar(char value) => WriteUShort(value);

    public char ReadChar() => (char)ReadUShort();

    public void WriteShort(short value) => WriteUShort((ushort)value);

    public short ReadShort() => (short)ReadUShort();

    public void WriteUShort(ushort value)
    {
        EnsureCapacity(2);
        BinaryPrimitives.WriteUInt16LittleEndian(mBuffer.AsSpan(mWritePos), value);
        mWritePos += 2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ushort ReadUShort()
    {
        Need(2);
        var v = BinaryPrimitives.ReadUInt16LittleEndian(mBuffer.AsSpan(mReadPos));
        mReadPos += 2;
        return v;
    }

    public void WriteInt32(int value) => WriteUInt32((uint)value);

    public int ReadInt32() => (int)ReadUInt32();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteUInt32(uint value)
    {
        EnsureCapacity(4);
        BinaryPrimitives.WriteUInt32LittleEndian(mBuffer.AsSpan(mWritePos), value);
        mWritePos += 4;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint ReadUInt32()
    {
        Need(4);
        var v = BinaryPrimitives.ReadUInt32LittleEndian(mBuffer.AsSpan(mReadPos));
        mReadPos += 4;
        return v;
    }

    public void WriteLong(long value) => WriteULong((ulong)value);

    public long ReadLong() => (long)ReadULong();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteULong(ulong value)
    {
        EnsureCapacity(8);
        BinaryPrimitives.WriteUInt64LittleEndian(mBuffer.AsSpan(mWritePos), value);
        mWritePos += 8;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong ReadULong()
    {
        Need(8);
        var v = BinaryPrimitives.ReadUInt64LittleEndian(mBuffer.AsSpan(mReadPos));
        mReadPos += 8;
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteFloat(float value)
    {
        EnsureCapacity(4);
        BinaryPrimitives.WriteSingleLittleEndian(mBuffer.AsSpan(mWritePos), value);
        mWritePos += 4;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float ReadFloat()
    {
        Need(4);
        var v = BinaryPrimitives.ReadSingleLittleEndian(mBuffer.AsSpan(mReadPos));
        mReadPos += 4;
        return v;
    }

    public void WriteDouble(double value) => WriteLong(BitConverter.DoubleToInt64Bits(value));

    public double ReadDouble() => BitConverter.Int64BitsToDouble(ReadLong());

    /// <summary>A null and an empty string are both the single byte 00.</summary>
    public void WriteString(string value)
    {
        if (string.IsNullOrEmpty(value))
        {
            WriteVarInt32(0);
            return;
        }
        // Up to 42 characters take at most 126 bytes: a one-byte count, written after the bytes are encoded in place.
        if (value.Length <= 42)
        {
            EnsureCapacity(1 + 3 * value.Length);
            var dst = mBuffer.AsSpan(mWritePos + 1, 3 * value.Length);
            // 7-bit characters are stored as they are; the encoder takes any other text.
            int i = 0;
            for (; i < value.Length; i++)
            {
                char c = value[i];
                if (c >= 0x80)
                    break;
                dst[i] = (byte)c;
            }
            int written = i == value.Length ? i : Utf8Encoding.GetBytes(value.AsSpan(), dst);
            mBuffer[mWritePos] = (byte)written;
            mWritePos += 1 + written;
            return;
        }
        int n = Utf8Encoding.GetByteCount(value);
        WriteVarInt32(n);
        EnsureCapacity(n);
        if (n == value.Length)
        {
            var b = mBuffer;
            int p = mWritePos;
            for (int i = 0; i < value.Length; i++)
                b[p + i] = (byte)value[i];
        }
        else
        {
            Utf8Encoding.GetBytes(value, 0, value.Length, mBuffer, mWritePos);
        }
        mWritePos += n;
    }

    /// <summary>Never null. A count beyond the unread bytes (or negative) fails, having consumed the count.</summary>
    public string ReadString()
    {
        int n = ReadVarInt32();
        if (n == 0)
            return string.Empty;
        Need(n);
        var bytes = new ReadOnlySpan<byte>(mBuffer, mReadPos, n);
        // 7-bit text (most names and keys) is widened as Latin-1 (the same characters), without UTF-8 decoding.
        var s = !IsAscii(bytes) ? Utf8Encoding.GetString(bytes) : Encoding.Latin1.GetString(bytes);
        mReadPos += n;
        return s;
    }

    static bool IsAscii(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > 8)
            return System.Text.Ascii.IsValid(bytes);
        int any = 0;
        for (int i = 0; i < bytes.Length; i++)
            any |= bytes[i];
        return any < 0x80;
    }
}
