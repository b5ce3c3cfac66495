/*
 * Decodes bundle values from a span, moving one position forward. Each read goes through Take,
 * which checks the bounds before it advances, so truncated data raises BundleFormatException and
 * leaves the position where the failing piece began.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Bundles;

/// <summary>Little-endian primitives of the bundle format over a byte span (reading) or a stream (writing).</summary>
public ref struct BundleSpanReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public BundleSpanReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
    }

    public int Position => _pos;

    public bool AtEnd => _pos >= _data.Length;

    /// <summary>Bytes left to read.</summary>
    public int Remaining => _data.Length - _pos;

    private ReadOnlySpan<byte> Take(int n)
    {
        // Compares n with the bytes left because _pos + n could overflow for a huge n.
        if (n < 0 || n > _data.Length - _pos) throw new BundleFormatException("bundle data ends early");
        var s = _data.Slice(_pos, n);
        _pos += n;
        return s;
    }

    public byte ReadByte() => Take(1)[0];

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>
    /// Seven bits per byte, lowest first, the high bit meaning that more follow: AC 02 gives 0x2C +
    /// (2 &lt;&lt; 7) = 300. A fifth byte is shifted by 28, so the result can be negative.
    /// </summary>
    public int Read7BitInt()
    {
        int value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            value |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        throw new BundleFormatException("bad 7-bit integer");
    }

    public string ReadString()
    {
        // The prefix counts UTF-8 bytes, not characters; Take refuses a negative one.
        int n = Read7BitInt();
        return n == 0 ? string.Empty : Encoding.UTF8.GetString(Take(n));
    }

    /// <summary>
    /// Answers a view into the reader's span, not a copy.
    /// </summary>
    public ReadOnlySpan<byte> ReadBytes(int n) => Take(n);
}
