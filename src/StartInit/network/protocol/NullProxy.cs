/*
 * Null is a single tag byte with no payload, so reading takes nothing further from the buffer.
 */
namespace Network.Protocol;

/// <summary>NULL: the tag 0x01 alone.</summary>
public class NullProxy : AbstractProxy
{
    public override object getValue(Context ctx, object current, byte flag) => null;

    public override void setValue(Context ctx, object value) => ctx.getBuffer().writeByte(Types.NULL);
}
