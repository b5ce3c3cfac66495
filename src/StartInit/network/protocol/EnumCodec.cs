using System.Runtime.CompilerServices;

namespace Network.Protocol;

/// <summary>An enumeration over int32: ENUM with the definition's code and the member's value.</summary>
internal sealed class EnumCodec<E> : ValueCodec<E> where E : struct, Enum
{
    sealed class Found
    {
        public object defs;
        public EnumDef def;
    }

    // The definition of E in the description last used, looked up again when another is in force.
    volatile Found _found = new Found();

    public override void Write(Context ctx, E value)
    {
        var found = _found;
        var defs = ctx.Desc.Current;
        if (found.defs != defs)
        {
            found = new Found { defs = defs, def = ctx.getEnumDef(typeof(E)) };
            _found = found;
        }
        var def = found.def ?? throw new InvalidDataException("无法识别的枚举类型:" + typeof(E).Name);
        var b = ctx.getBuffer();
        int v = Unsafe.As<E, int>(ref value);
        b.WriteTagged(Types.ENUM, def.Code);
        b.WriteVarInt(v);
    }

    public override bool TryRead(Context ctx, byte tag, E current, out E value)
    {
        value = default;
        if (tag != Types.ENUM) return false;
        var b = ctx.getBuffer();
        int start = b.Position;
        int code = AbstractProxy.readVarInt32(b, b.readByte());
        int v = AbstractProxy.readVarInt32(b, b.readByte());
        var def = ctx.getEnumDef(code);
        if (def == null || def.SType != typeof(E) || (uint)v >= (uint)def.Names.Length)
        {
            // Another enumeration, or a fault the general reader reports in its own words.
            b.Position = start;
            return false;
        }
        value = Unsafe.As<int, E>(ref v);
        return true;
    }
}
