/*
 * Puts the primitive values of a bundle onto a stream, fixed-width numbers in little-endian order
 * and strings behind a byte count. Nothing is padded or tagged, so a reader must ask for the same
 * types in the same order.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Bundles;

/// <summary>Writing side of <see cref="BundleSpanReader"/>.</summary>
public static class BundleStreamWriter
{
    /// <summary>
    /// Low seven bits go first, and the high bit marks that more bytes follow: 300 becomes AC 02.
    /// The unsigned cast makes the shift end for a negative value, which takes five bytes.
    /// </summary>
    public static void Write7BitInt(Stream s, int value)
    {
        uint v = (uint)value;
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    public static void WriteString(Stream s, string text)
    {
        text ??= string.Empty;
        int n = Encoding.UTF8.GetByteCount(text);
        // The prefix counts UTF-8 bytes, not characters; null is written like an empty string.
        Write7BitInt(s, n);
        Span<byte> small = n <= 256 ? stackalloc byte[n] : new byte[n];
        Encoding.UTF8.GetBytes(text, small);
        s.Write(small);
    }

    public static void WriteUInt16(Stream s, ushort v)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, v);
        s.Write(b);
    }

    public static void WriteInt16(Stream s, short v)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(b, v);
        s.Write(b);
    }

    public static void WriteInt32(Stream s, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        s.Write(b);
    }

    public static void WriteUInt32(Stream s, uint v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        s.Write(b);
    }

    public static void WriteSingle(Stream s, float v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, v);
        s.Write(b);
    }
}
