using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Network.Protocol;

/// <summary>
/// Base of the value proxies: tag helpers, the varint of this format (one byte up to 127, else 0x80 | n and the n
/// low-order bytes most significant first) and the makers of empty instances to decode into.
/// </summary>
public abstract class AbstractProxy : IProxy
{
    public const byte TYPE_MASK = 0xF0;
    public const byte SIGNAL_MASK = 0x07;
    public const byte NUMBER_BITS = 0x0F;
    public const byte NUMBER_FLAGS = 0x80;

    protected static readonly object[] Emptys = Array.Empty<object>();
    protected static readonly Type[] EmptyTs = Type.EmptyTypes;

    static readonly ConcurrentDictionary<Type, Func<object>> Creates = new()
    {
        [typeof(string)] = static () => string.Empty,
        [typeof(object)] = static () => null,
    };

    public abstract object getValue(Context ctx, object current, byte flag);

    public abstract void setValue(Context ctx, object value);

    public static byte getFlagTypes(byte flag) => flag < 16 ? flag : (byte)(flag & TYPE_MASK);

    public static byte getFlagSignal(byte flag) => (byte)(flag & SIGNAL_MASK);

    public static int readVarInt32(ProtocolByteBuffer buffer, byte first)
    {
        if (first < 0x80) return first;
        int n = first & NUMBER_BITS;
        if (buffer.Remaining < n) throw new EndOfStreamException();
        if (n > 4) throw new InvalidDataException("最大的变长整数位数[4], 当前位数[" + n + "]无效");
        int v = 0;
        for (int i = 0; i < n; i++) v = v << 8 | buffer.readByte();
        return v;
    }

    public static long readVarInt64(ProtocolByteBuffer buffer, byte first)
    {
        if (first < 0x80) return first;
        int n = first & NUMBER_BITS;
        if (buffer.Remaining < n) throw new EndOfStreamException();
        if (n > 8) throw new InvalidDataException("最大的变长整数位数[8], 当前位数[" + n + "]无效");
        long v = 0;
        for (int i = 0; i < n; i++) v = v << 8 | buffer.readByte();
        return v;
    }

    public static void putVarInt32(ProtocolByteBuffer buffer, int value)
    {
        if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "无效的变长整数值[" + value + "]");
        putVarInt64(buffer, value);
    }

    public static void putVarInt64(ProtocolByteBuffer buffer, long value)
    {
        if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "无效的变长整数值[" + value + "]");
        buffer.WriteVarInt(value);
    }

    /// <summary>
    /// An empty instance of the type to decode into: none for a type that is not a class (or has no public
    /// parameterless constructor), an empty array for an array type, else a new instance.
    /// </summary>
    public static object CreateInstance(Type type)
    {
        if (type == null) return null;
        return Creates.GetOrAdd(type, static t => MakeCreator(t))();
    }

    static Func<object> MakeCreator(Type t)
    {
        if (!t.IsClass || t.IsAbstract) return static () => null;
        if (t.IsArray)
        {
            var e = t.GetElementType();
            return () => Array.CreateInstance(e, 0);
        }
        var ctor = t.GetConstructor(EmptyTs);
        if (ctor == null) return static () => null;
        return () => ctor.Invoke(Emptys);
    }

    /// <summary>Fails when the tag's kind is not this proxy's.</summary>
    protected static void CheckKind(byte flag, byte kind, string typeText)
    {
        if (getFlagTypes(flag) != kind) throw new InvalidDataException("类型[" + kind + "], 不匹配[" + typeText + "]无效");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    protected static Exception BadSignal(string typeText, int signal)
        => new InvalidDataException("类型[" + typeText + "], 无效的标记[" + signal + "]无效");

    protected static int ReadCount(Context ctx)
    {
        var b = ctx.getBuffer();
        return readVarInt32(b, b.readByte());
    }
}
