namespace Network.Protocol;

/// <summary>
/// OBJECT: 0xF0, the code of the type's definition, one byte with the field count, then each field's value in the
/// definition's order. Decoding fills <c>current</c> or a new instance of the definition's bound type; the
/// definition is bound to each class on its own, and an object is refused where a text, list, map or plain value
/// is expected.
/// </summary>
public class ObjectProxy : AbstractProxy
{
    public override object getValue(Context ctx, object current, byte flag)
    {
        CheckKind(flag, Types.OBJECT, "ObjectProxy");
        if (getFlagSignal(flag) != 0) throw BadSignal("Object", getFlagSignal(flag));
        int code = ReadCount(ctx);
        var def = code == 0 ? null : ctx.getTypeDef(code);
        if (def == null || def.Code < 0) throw new InvalidDataException("类型定义[" + code + "]无效");
        Type type;
        if (current != null)
        {
            type = current.GetType();
        }
        else
        {
            type = def.SType ?? throw new InvalidDataException(string.Format("type:{0} not find!", def.Type));
            current = qon.IL.Help.Create(type) ?? throw new InvalidDataException(string.Format("type:{0} not find!", def.Type));
        }
        return ReadFields(ctx, current, type, def, code);
    }

    /// <summary>Reads the field count and the fields after an object's code into the target.</summary>
    internal static object ReadFields(Context ctx, object current, Type type, TypeDef def, int code)
    {
        var binding = def.Bind(type);
        if (!binding.Fits) throw new InvalidDataException("类型定义[" + code + "] " + def.Type + " does not fit " + type.Name);
        var fields = binding.Fields;
        var b = ctx.getBuffer();
        int count = b.readByte();
        ctx.Enter();
        var reader = count == fields.Length ? binding.Reader : null;
        if (reader != null)
        {
            reader(ctx, current);
            ctx.Leave();
            return current;
        }
        for (int i = 0; i < count; i++)
        {
            byte tag = b.readByte();
            if (i >= fields.Length) throw new ArgumentOutOfRangeException(null, "field " + i + " beyond the " + fields.Length + " of " + def.Type);
            var field = fields[i];
            if (field == null)
            {
                Log.Error("type:{0} name:{1} not find field!", type.Name, def.Fields[i].Name);
                ctx.getValue(null, tag);
                continue;
            }
            field.Read(ctx, current, tag);
        }
        ctx.Leave();
        return current;
    }

    public override void setValue(Context ctx, object value)
    {
        var type = value.GetType();
        Write(ctx, value, type, ctx.getTypeDef(type));
    }

    /// <summary>Writes an object of the class with the class's definition (none fails).</summary>
    internal static void Write(Context ctx, object value, Type type, TypeDef def)
    {
        if (def == null || def.Code < 0) throw new InvalidDataException(string.Format("不存在类型:{0},的定义", type.Name));
        var binding = def.Bind(type);
        var fields = binding.Fields;
        if (fields.Length >= 256) throw new InvalidDataException("类型[" + type.FullName + "]无效");
        var b = ctx.getBuffer();
        b.WriteTagged(Types.OBJECT, def.Code);
        b.writeByte((byte)fields.Length);
        ctx.Enter();
        var writer = binding.Writer;
        if (writer != null)
        {
            writer(ctx, value);
            ctx.Leave();
            return;
        }
        for (int i = 0; i < fields.Length; i++)
        {
            var field = fields[i] ?? throw new InvalidDataException("类型[" + type.FullName + "无效 not fieldName:" + def.Fields[i].Name);
            field.Write(ctx, value);
        }
        ctx.Leave();
    }
}
