/*
 * Packs a boolean wholly into its tag byte, the value in the low bits, so reading takes nothing
 * further from the buffer.
 */
namespace Network.Protocol;

/// <summary>BOOLEAN: 0x20 false, 0x21 true.</summary>
public class BooleanProxy : AbstractProxy
{
    public override object getValue(Context ctx, object current, byte flag)
    {
        CheckKind(flag, Types.BOOLEAN, typeof(bool).ToString());
        // Signals 2 to 7 throw: 0x22 is refused, not read as true.
        return getFlagSignal(flag) switch
        {
            0 => false,
            1 => true,
            var s => throw new InvalidDataException("BOOLEAN 类型[" + typeof(bool) + "], 无效的标记[" + s + "]无效"),
        };
    }

    public override void setValue(Context ctx, object value) => ctx.getBuffer().writeByte((bool)value ? (byte)0x21 : (byte)0x20);
}
