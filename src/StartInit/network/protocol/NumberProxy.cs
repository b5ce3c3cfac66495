/*
 * Converts boxed numbers to and from a tag byte followed by a payload. Writing picks the form from
 * the runtime type of the value; the integer cases share Write32 and Write64, which the typed
 * codecs also call, so both paths give the same bytes. Reading receives a tag already consumed and
 * switches on its signal to decide which payload follows.
 */
namespace Network.Protocol;

/// <summary>
/// NUMBER: signal 1 int32 and narrower, 2 int64, 3 float, 4 double; bit 3 marks a negative magnitude. Unsigned
/// values past the signed maximum travel as the negative value with the same bits; the minimum as a negative zero.
/// </summary>
public class NumberProxy : AbstractProxy
{
    const byte Negative = 0x08;

    public override object getValue(Context ctx, object current, byte flag)
    {
        CheckKind(flag, Types.NUMBER, "");
        var b = ctx.getBuffer();
        bool negative = (flag & Negative) != 0;
        switch (getFlagSignal(flag))
        {
            case 1:
            {
                int m = readVarInt32(b, b.readByte());
                if (!negative) return m;
                // A flagged zero stands for the minimum: magnitude 5 gives -5, magnitude 0 gives
                // -2147483648.
                return m == 0 ? int.MinValue : unchecked(-m);
            }
            case 2:
            {
                long m = readVarInt64(b, b.readByte());
                if (!negative) return m;
                return m == 0 ? long.MinValue : unchecked(-m);
            }
            case 3:
                return b.readFloat();
            case 4:
                return b.readDouble();
            default:
                throw BadSignal("", getFlagSignal(flag));
        }
    }

    public override void setValue(Context ctx, object value)
    {
        var b = ctx.getBuffer();
        switch (value)
        {
            case int i: Write32(b, i); break;
            // The bits are kept and the sign reinterpreted: 4294967295 goes out as -1, so a reader
            // has to cast back to uint.
            case uint u: Write32(b, unchecked((int)u)); break;
            case short s: Write32(b, s); break;
            case ushort us: Write32(b, us); break;
            case byte by: Write32(b, by); break;
            case long l: Write64(b, l); break;
            case ulong ul: Write64(b, unchecked((long)ul)); break;
            case float f:
                b.writeByte(Types.NUMBER | 3);
                b.writeFloat(f);
                break;
            case double d:
                b.WriteTaggedLong(Types.NUMBER | 4, BitConverter.DoubleToInt64Bits(d));
                break;
            default:
                // Null matches no case above and also ends here, hence the conditional call.
                throw new InvalidDataException("无法识别的Number类型:" + value?.GetType());
        }
    }

    internal static void Write32(ProtocolByteBuffer b, int v)
    {
        if (v >= 0) b.WriteTagged(Types.NUMBER | 1, v);
        else b.WriteTagged(Types.NUMBER | 1 | Negative, v == int.MinValue ? 0 : -v);
    }

    internal static void Write64(ProtocolByteBuffer b, long v)
    {
        if (v >= 0) b.WriteTagged(Types.NUMBER | 2, v);
        else b.WriteTagged(Types.NUMBER | 2 | Negative, v == long.MinValue ? 0 : -v);
    }
}
