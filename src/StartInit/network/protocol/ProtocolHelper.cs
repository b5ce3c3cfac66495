using System.Reflection;
using System.Text;

namespace Network.Protocol;

/// <summary>
/// The codec's facade over the process's one <see cref="Transfer"/>: load a description, encode and decode
/// messages, copy values.
/// </summary>
public static class ProtocolHelper
{
    static readonly Transfer transfer = new Transfer();
    static readonly Type[] enumTypes = { typeof(string) };

    /// <summary>The program's own assembly, whose "Kp.NetProto" classes the registry takes first.</summary>
    public static readonly Assembly Assembly = typeof(ProtocolHelper).Assembly;

    public static Transfer Transfer => transfer;

    /// <summary>Loads a description blob; a blob that fails raises and leaves the description in force.</summary>
    public static void Describe(byte[] bytes) => transfer.Describe(bytes);

    public static byte[] SerializeObject(object instance) => transfer.Encode(instance);

    /// <summary>The encoding in this thread's shared buffer, valid until this thread's next encoding.</summary>
    public static void SerializeObject(object instance, out byte[] bytes, out int length) => transfer.Encode(instance, out bytes, out length);

    public static object CreateByType(Type type) => type == null || type == typeof(object) ? null : qon.IL.Help.Create(type);

    public static object DeserializeObject(Type type, byte[] buffer)
    {
        if (type == null) return null;
        var instance = CreateByType(type);
        if (buffer == null || buffer.Length == 0) return instance;
        return transfer.Decode(instance, buffer);
    }

    /// <summary>
    /// Decodes bytes[start, start + length) into a new instance of the type; none on failure, which is logged with
    /// the type, the length and a short prefix of the bytes.
    /// </summary>
    public static object DeserializeObject(Type type, byte[] buffer, int start, int length)
    {
        if (type == null) return null;
        var instance = CreateByType(type);
        if (length == 0) return instance;
        try
        {
            return transfer.Decode(instance, buffer, start, length);
        }
        catch (Exception e)
        {
            Log.Error("DeserializeObject type:{0} bytes:{1}", type.FullName, Prefix(buffer, start, length));
            Log.Exception(e);
            return null;
        }
    }

    public static T DeserializeObject<T>(byte[] buffer, int start, int length) where T : class
        => DeserializeObject(typeof(T), buffer, start, length) as T;

    public static object Clone(object value) => Kp.NetProto.Help.Copy(value);

    /// <summary>"byteLength:" + length, a line break, then each byte in decimal followed by ",".</summary>
    public static string ToString(byte[] bytes, int start, int length)
    {
        var sb = new StringBuilder("byteLength:").Append(length).Append('\n');
        for (int i = 0; i < length; i++) sb.Append(bytes[start + i]).Append(',');
        return sb.ToString();
    }

    /// <summary>The length and at most the first 16 bytes in hex: enough to tell messages apart, too little to leak them.</summary>
    public static string Prefix(byte[] bytes, int start, int length)
    {
        if (bytes == null) return "null";
        int n = Math.Clamp(Math.Min(length, bytes.Length - start), 0, 16);
        return "byteLength:" + length + " " + Convert.ToHexString(bytes, start, n) + (length > n ? "..." : "");
    }
}
