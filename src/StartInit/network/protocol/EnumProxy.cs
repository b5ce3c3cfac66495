/*
 * Converts between a tagged enum value and a boxed member, with the context's definitions mapping
 * code to bound type when reading and type to code when writing.
 */
namespace Network.Protocol;

/// <summary>ENUM: 0x50, the code of the enumeration's definition, the member's integer value.</summary>
public class EnumProxy : AbstractProxy
{
    public override object getValue(Context ctx, object current, byte flag)
    {
        CheckKind(flag, Types.ENUM, current?.GetType().Name ?? "");
        int code = ReadCount(ctx);
        int value = ReadCount(ctx);
        var def = ctx.getEnumDef(code) ?? throw new InvalidDataException("枚举类型[" + code + "]不存在");
        // The value is an index into Names; the unsigned comparison also rejects negatives, so
        // with three names both 3 and -1 throw.
        if ((uint)value >= (uint)def.Names.Length) throw new IndexOutOfRangeException("enum " + def.Type + " value " + value);
        var type = def.SType ?? throw new InvalidDataException("枚举类型[" + def.Type + "] has no bound type");
        return Enum.ToObject(type, value);
    }

    public override void setValue(Context ctx, object value)
    {
        var type = value.GetType();
        var def = ctx.getEnumDef(type) ?? throw new InvalidDataException("无法识别的枚举类型:" + type.Name);
        var b = ctx.getBuffer();
        b.writeByte(Types.ENUM);
        putVarInt32(b, def.Code);
        putVarInt32(b, Convert.ToInt32(value));
    }
}
