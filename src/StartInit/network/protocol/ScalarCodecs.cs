/*
 * Encodes and decodes single values of a known static type, without boxing the numbers. TryRead is
 * handed a tag already consumed: it either reads the payload and returns true, or returns false
 * with nothing taken from the buffer, so the same tag can be offered elsewhere. The integer codecs
 * write through NumberProxy and read through NumberReads, which undoes the sign and magnitude
 * form, then cast to their own type. Texts are passed on to ctx.Desc.Strings and StringProxy.
 */
namespace Network.Protocol;

// Typed codecs of numbers, booleans and texts. Each reads only its own tag; a narrower number arrives as an int32
// and is cut to the field's width as TypeHelp's converters cut it.

internal sealed class Int32Codec : ValueCodec<int>
{
    public override void Write(Context ctx, int value) => NumberProxy.Write32(ctx.getBuffer(), value);

    public override bool TryRead(Context ctx, byte tag, int current, out int value) => NumberReads.TryInt32(ctx, tag, out value);
}

internal sealed class Int64Codec : ValueCodec<long>
{
    public override void Write(Context ctx, long value) => NumberProxy.Write64(ctx.getBuffer(), value);

    public override bool TryRead(Context ctx, byte tag, long current, out long value)
    {
        // Both integer forms are accepted, and an int32 is widened with its sign, so -5 stays -5.
        // The second attempt is possible because a refused tag reads nothing.
        if (NumberReads.TryInt64(ctx, tag, out value)) return true;
        if (!NumberReads.TryInt32(ctx, tag, out int v)) return false;
        value = v;
        return true;
    }
}

internal sealed class UInt64Codec : ValueCodec<ulong>
{
    /// <summary>
    /// Values past long.MaxValue go out negative: ulong.MaxValue is sent as -1, and the cast in
    /// TryRead restores it.
    /// </summary>
    public override void Write(Context ctx, ulong value) => NumberProxy.Write64(ctx.getBuffer(), unchecked((long)value));

    public override bool TryRead(Context ctx, byte tag, ulong current, out ulong value)
    {
        // Takes the int64 form alone; on any other tag v is 0 and the result false.
        bool ok = NumberReads.TryInt64(ctx, tag, out long v);
        value = unchecked((ulong)v);
        return ok;
    }
}

internal sealed class UInt32Codec : ValueCodec<uint>
{
    /// <summary>
    /// 3000000000 travels as -1294967296 and is cast back on reading.
    /// </summary>
    public override void Write(Context ctx, uint value) => NumberProxy.Write32(ctx.getBuffer(), unchecked((int)value));

    public override bool TryRead(Context ctx, byte tag, uint current, out uint value)
    {
        bool ok = NumberReads.TryInt32(ctx, tag, out int v);
        value = unchecked((uint)v);
        return ok;
    }
}

internal sealed class Int16Codec : ValueCodec<short>
{
    public override void Write(Context ctx, short value) => NumberProxy.Write32(ctx.getBuffer(), value);

    public override bool TryRead(Context ctx, byte tag, short current, out short value)
    {
        bool ok = NumberReads.TryInt32(ctx, tag, out int v);
        // Keeps the low 16 bits: 40000 becomes -25536 instead of failing.
        value = unchecked((short)v);
        return ok;
    }
}

internal sealed class UInt16Codec : ValueCodec<ushort>
{
    public override void Write(Context ctx, ushort value) => NumberProxy.Write32(ctx.getBuffer(), value);

    public override bool TryRead(Context ctx, byte tag, ushort current, out ushort value)
    {
        bool ok = NumberReads.TryInt32(ctx, tag, out int v);
        // -1 becomes 65535 and 65536 becomes 0.
        value = unchecked((ushort)v);
        return ok;
    }
}

internal sealed class ByteCodec : ValueCodec<byte>
{
    public override void Write(Context ctx, byte value) => NumberProxy.Write32(ctx.getBuffer(), value);

    public override bool TryRead(Context ctx, byte tag, byte current, out byte value)
    {
        bool ok = NumberReads.TryInt32(ctx, tag, out int v);
        // Keeps the low 8 bits: 300 becomes 44.
        value = unchecked((byte)v);
        return ok;
    }
}

internal sealed class DoubleCodec : ValueCodec<double>
{
    /// <summary>
    /// One capacity check covers the tag and the eight bytes, which readDouble takes back in the
    /// same order.
    /// </summary>
    public override void Write(Context ctx, double value) => ctx.getBuffer().WriteTaggedLong(Types.NUMBER | 4, BitConverter.DoubleToInt64Bits(value));

    public override bool TryRead(Context ctx, byte tag, double current, out double value)
    {
        // The tag has to match exactly: float and integer forms are refused, not converted.
        if (tag != (Types.NUMBER | 4))
        {
            value = 0;
            return false;
        }
        value = ctx.getBuffer().readDouble();
        return true;
    }
}

internal sealed class SingleCodec : ValueCodec<float>
{
    public override void Write(Context ctx, float value)
    {
        var b = ctx.getBuffer();
        b.writeByte(Types.NUMBER | 3);
        b.writeFloat(value);
    }

    public override bool TryRead(Context ctx, byte tag, float current, out float value)
    {
        // A double is refused here rather than narrowed.
        if (tag != (Types.NUMBER | 3))
        {
            value = 0;
            return false;
        }
        value = ctx.getBuffer().readFloat();
        return true;
    }
}

internal sealed class BooleanCodec : ValueCodec<bool>
{
    /// <summary>
    /// The tag itself carries the value, so no payload follows.
    /// </summary>
    public override void Write(Context ctx, bool value) => ctx.getBuffer().writeByte(value ? (byte)0x21 : (byte)0x20);

    public override bool TryRead(Context ctx, byte tag, bool current, out bool value)
    {
        // A foreign tag also sets false; the returned flag alone tells the two cases apart.
        value = tag == 0x21;
        return tag == 0x20 || tag == 0x21;
    }
}

internal sealed class StringCodec : ValueCodec<string>
{
    public override void Write(Context ctx, string value)
    {
        // Null is a bare tag, so the text writer is called only with an actual string.
        if (value == null) ctx.getBuffer().writeByte(Types.NULL);
        else ctx.Desc.Strings.Write(ctx, value);
    }

    public override bool TryRead(Context ctx, byte tag, string current, out string value)
    {
        if (tag < Types.STRING || tag > (Types.STRING | 2))
        {
            value = null;
            return false;
        }
        // The tag is passed along because it has already left the buffer.
        value = StringProxy.Read(ctx, tag);
        return true;
    }
}

/// <summary>The integer forms of NUMBER: signal 1 (int32) and 2 (int64), bit 3 for a negative magnitude.</summary>
internal static class NumberReads
{
    public static bool TryInt32(Context ctx, byte tag, out int value)
    {
        // Masking bit 3 lets both signs through in one test, while the kind and signal still have
        // to match.
        if ((tag & ~0x08) != (Types.NUMBER | 1))
        {
            value = 0;
            return false;
        }
        var b = ctx.getBuffer();
        int m = AbstractProxy.readVarInt32(b, b.readByte());
        // Mirrors Write32: without the bit 7 is 7, with it 7 is -7 and 0 is int.MinValue.
        value = (tag & 0x08) == 0 ? m : m == 0 ? int.MinValue : unchecked(-m);
        return true;
    }

    public static bool TryInt64(Context ctx, byte tag, out long value)
    {
        if ((tag & ~0x08) != (Types.NUMBER | 2))
        {
            value = 0;
            return false;
        }
        var b = ctx.getBuffer();
        long m = AbstractProxy.readVarInt64(b, b.readByte());
        // A flagged zero is long.MinValue, whose magnitude does not fit a positive long.
        value = (tag & 0x08) == 0 ? m : m == 0 ? long.MinValue : unchecked(-m);
        return true;
    }
}
