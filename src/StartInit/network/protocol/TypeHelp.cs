namespace Network.Protocol;

/// <summary>
/// Converters between types that the decoder applies to list elements, map keys and fields declared narrower than
/// the int32, int64 or string it decodes. Registration happens at class initialisation or on the main thread.
/// </summary>
public static class TypeHelp
{
    static readonly Dictionary<Type, Dictionary<Type, Func<object, object>>> Swiths = new();

    static TypeHelp()
    {
        Reg<int, byte>(v => (byte)v);
        Reg<int, sbyte>(v => (sbyte)v);
        Reg<int, ushort>(v => (ushort)v);
        Reg<int, short>(v => (short)v);
        Reg<int, double>(v => v);
        Reg<string, int>(int.Parse);
        Reg<string, uint>(uint.Parse);
        Reg<string, short>(short.Parse);
        Reg<string, ushort>(ushort.Parse);
        // Unsigned and wider fields: the decoder yields int32 or int64 with the same bits.
        Reg<int, uint>(v => unchecked((uint)v));
        Reg<int, long>(v => v);
        Reg<int, ulong>(v => unchecked((ulong)v));
        Reg<long, ulong>(v => unchecked((ulong)v));
        Reg<int, float>(v => v);
        Reg<double, float>(v => (float)v);
    }

    /// <summary>The value converted to <paramref name="dst"/> when a converter is registered, else the value itself.</summary>
    public static object Switch(object value, Type dst)
    {
        if (value == null || dst == null || dst == typeof(object)) return value;
        var src = value.GetType();
        if (src == dst) return value;
        if (Swiths.TryGetValue(src, out var inner) && inner.TryGetValue(dst, out var f)) return f(value);
        return value;
    }

    public static void Reg<T0, T1>(Func<T0, T1> fun)
    {
        if (!Swiths.TryGetValue(typeof(T0), out var inner)) Swiths.Add(typeof(T0), inner = new Dictionary<Type, Func<object, object>>());
        inner.Add(typeof(T1), v => fun((T0)v));
    }

    /// <summary>A plain cast from T0 to T1; none stays none.</summary>
    public static void Reg<T0, T1>() => Reg<T0, T1>(v => (T1)(object)v);
}
