using System.Collections.Concurrent;

namespace Network.Protocol;

/// <summary>A type of the description: code, full name, fields in wire order, and the bound message class.</summary>
public class TypeDef
{
    int code;
    string type;
    List<FieldDef> fields;
    Type type_;
    readonly ConcurrentDictionary<Type, List<FieldDef>> TypeToFields = new();
    readonly ConcurrentDictionary<Type, TypeBinding> _bindings = new();
    volatile TypeBinding _bound;

    public int Code => code;
    public string Type => type;
    public List<FieldDef> Fields => fields;
    public Type SType => type_;

    /// <summary>Makes a definition bound to the message class registered under the name's last part.</summary>
    public static TypeDef valueOf(int code, string type, List<FieldDef> fields)
        => new TypeDef { code = code, type = type, fields = fields, type_ = Kp.NetProto.Help.GetByDef(type) };

    /// <summary>Reads one type record after its tag.</summary>
    public static TypeDef valueOf(ProtocolByteBuffer buffer)
    {
        int code = buffer.readShort();
        string name = EnumDef.ReadText(buffer);
        int n = buffer.readShort();
        if (n < 0) throw new InvalidDataException("negative field count");
        buffer.ReadCheck(n * 2);
        var list = new List<FieldDef>(n);
        for (int i = 0; i < n; i++) list.Add(new FieldDef(i, EnumDef.ReadText(buffer)));
        return valueOf(code, name, list);
    }

    /// <summary>The type's own copy of the field list, so that each result class binds its own fields.</summary>
    public List<FieldDef> GetFieldByType(Type t)
        => TypeToFields.GetOrAdd(t, _ => fields.ConvertAll(f => new FieldDef(f.Code, f.Name)));

    /// <summary>The definition bound to a class, made on the class's first use and kept.</summary>
    internal TypeBinding Bind(Type t)
    {
        var bound = _bound;
        if (bound != null && bound.Type == t) return bound;
        var b = _bindings.GetOrAdd(t, static (t, d) => new TypeBinding(d, t), this);
        if (t == type_) _bound = b;
        return b;
    }

    /// <summary>Writes the record, tag 1 first.</summary>
    public void describe(ProtocolByteBuffer buffer)
    {
        buffer.writeByte(1);
        buffer.writeShort((short)code);
        EnumDef.WriteText(buffer, type);
        buffer.writeShort((short)fields.Count);
        foreach (var f in fields) EnumDef.WriteText(buffer, f.Name);
    }
}
