namespace Network.Protocol;

/// <summary>
/// OBJECT: 0xF0, the code of the type's definition, one byte with the field count, then each field's value in the
/// definition's order. Decoding fills <c>current</c> or a new instance of the definition's bound type.
/// </summary>
public class ObjectProxy : AbstractProxy
{
    public override object getValue(Context ctx, object current, byte flag)
    {
        CheckKind(flag, Types.OBJECT, "ObjectProxy");
        if (getFlagSignal(flag) != 0) throw BadSignal("Object", getFlagSignal(flag));
        var b = ctx.getBuffer();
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
        var fields = current is IResult ? def.GetFieldByType(type) : def.Fields;
        int count = b.readByte();
        ctx.Enter();
        for (int i = 0; i < count; i++)
        {
            byte tag = b.readByte();
            if (i >= fields.Count) throw new ArgumentOutOfRangeException(null, "field " + i + " beyond the " + fields.Count + " of " + def.Type);
            var fd = fields[i];
            fd.Init(type, current);
            var fi = fd.FieldInfo;
            if (fi == null)
            {
                Log.Error("type:{0} name:{1} not find field!", type.Name, fd.Name);
                ctx.getValue(null, tag);
                continue;
            }
            object into = fd.GetValue(current) ?? CreateInstance(fi.FieldType);
            object value = ctx.getValue(into, tag);
            if (value == null) continue;
            try
            {
                fd.SetValue(current, TypeHelp.Switch(value, fi.FieldType));
            }
            catch (Exception e)
            {
                Log.Error("type:{0} name:{1} type:{2}", type.Name, fd.Name, fi.FieldType.Name);
                Log.Exception(e);
            }
        }
        ctx.Leave();
        return current;
    }

    public override void setValue(Context ctx, object value)
    {
        var type = value.GetType();
        var def = ctx.getTypeDef(type);
        if (def == null || def.Code < 0) throw new InvalidDataException(string.Format("不存在类型:{0},的定义", type.Name));
        var fields = value is IResult ? def.GetFieldByType(type) : def.Fields;
        if (fields.Count >= 256) throw new InvalidDataException("类型[" + type.FullName + "]无效");
        var b = ctx.getBuffer();
        b.writeByte(Types.OBJECT);
        putVarInt32(b, def.Code);
        b.writeByte((byte)fields.Count);
        ctx.Enter();
        for (int i = 0; i < fields.Count; i++)
        {
            var fd = fields[i];
            fd.Init(type, value);
            if (fd.FieldInfo == null) throw new InvalidDataException("类型[" + type.FullName + "无效 not fieldName:" + fd.Name);
            ctx.setValue(fd.GetValue(value));
        }
        ctx.Leave();
    }
}
