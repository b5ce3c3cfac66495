/*
 * Copies byte arrays to and from the buffer as one counted block, without a tag per byte.
 */
namespace Network.Protocol;

/// <summary>BYTE_ARRAY: 0xB0, the length, the bytes.</summary>
public class BytesProxy : AbstractProxy
{
    public override object getValue(Context ctx, object current, byte flag)
    {
        CheckKind(flag, Types.BYTE_ARRAY, "");
        var b = ctx.getBuffer();
        int n = ReadCount(ctx);
        // Checked before ToArray allocates; a four-byte varint can come out negative, FF FF FF FF
        // giving -1.
        if (n < 0 || n > b.Remaining) throw new EndOfStreamException();
        return b.ReadSpan(n).ToArray();
    }

    public override void setValue(Context ctx, object value)
    {
        var bytes = (byte[])value;
        var b = ctx.getBuffer();
        b.writeByte(Types.BYTE_ARRAY);
        putVarInt32(b, bytes.Length);
        b.writeBytes(bytes);
    }
}
