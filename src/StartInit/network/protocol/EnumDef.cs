using System.Text;

namespace Network.Protocol;

/// <summary>An enumeration of the description: code, full name, member names, and the bound enumeration type.</summary>
public class EnumDef
{
    int code;
    string type;
    string[] names;
    Type type_;

    public int Code => code;
    public string Type => type;
    public string[] Names => names;
    public string[] Values => names;
    public Type SType => type_;

    /// <summary>Makes a definition; enumerations of service definitions (".service." in the name) stay unbound.</summary>
    public static EnumDef valueOf(int code, string type, string[] names)
    {
        var d = new EnumDef { code = code, type = type, names = names };
        if (!type.Contains(".service.", StringComparison.Ordinal))
        {
            var t = Kp.NetProto.Help.GetByDef(type);
            if (t != null && t.IsEnum) d.type_ = t;
        }
        return d;
    }

    /// <summary>Reads one enumeration record after its tag.</summary>
    public static EnumDef valueOf(ProtocolByteBuffer buffer)
    {
        int code = buffer.readShort();
        string name = ReadText(buffer);
        int n = buffer.readShort();
        if (n < 0) throw new InvalidDataException("negative member count");
        buffer.ReadCheck(n * 2);
        var names = new string[n];
        for (int i = 0; i < n; i++) names[i] = ReadText(buffer);
        return valueOf(code, name, names);
    }

    public string getValue(int ordinal) => names[ordinal];

    /// <summary>Writes the record, tag 0 first.</summary>
    public void describe(ProtocolByteBuffer buffer)
    {
        buffer.writeByte(0);
        buffer.writeShort((short)code);
        WriteText(buffer, type);
        buffer.writeShort((short)names.Length);
        foreach (var n in names) WriteText(buffer, n);
    }

    internal static string ReadText(ProtocolByteBuffer buffer)
    {
        int len = (ushort)buffer.readShort();
        return Encoding.UTF8.GetString(buffer.ReadSpan(len));
    }

    internal static void WriteText(ProtocolByteBuffer buffer, string text)
    {
        var b = Encoding.UTF8.GetBytes(text);
        buffer.writeShort((short)b.Length);
        buffer.writeBytes(b);
    }
}
