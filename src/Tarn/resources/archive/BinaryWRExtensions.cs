namespace Tarn;

/// <summary>
/// The 7-bit variable-length integer of the archive header and the binary indexes: the value taken
/// as unsigned, lowest 7-bit group first, bit 7 set on every byte but the last; at most five bytes.
/// </summary>
public static class BinaryWRExtensions
{
    public static void Write7BitEncodedInt(this BinaryWriter writer, int value)
    {
        uint v = (uint)value;
        while (v > 0x7Fu)
        {
            writer.Write((byte)(v | 0x80u));
            v >>= 7;
        }
        writer.Write((byte)v);
    }

    /// <summary>Reads one value; a fifth byte with bit 7 set fails with "Format_Bad7BitInt32".</summary>
    public static int Read7BitEncodedInt(this BinaryReader reader)
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = reader.ReadByte();
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                return (int)result;
        }
        throw new FormatException("Format_Bad7BitInt32");
    }
}
