namespace Network.Protocol;

/// <summary>Chooses the typed codec of a declared type; types without one go through the general proxies.</summary>
internal static class ValueCodecs
{
    public static object Make(Type t)
    {
        if (t == typeof(int)) return new Int32Codec();
        if (t == typeof(long)) return new Int64Codec();
        if (t == typeof(string)) return new StringCodec();
        if (t == typeof(bool)) return new BooleanCodec();
        if (t == typeof(double)) return new DoubleCodec();
        if (t == typeof(float)) return new SingleCodec();
        if (t == typeof(byte)) return new ByteCodec();
        if (t == typeof(short)) return new Int16Codec();
        if (t == typeof(ushort)) return new UInt16Codec();
        if (t == typeof(uint)) return new UInt32Codec();
        if (t == typeof(ulong)) return new UInt64Codec();
        if (t.IsEnum && Enum.GetUnderlyingType(t) == typeof(int)) return Create(typeof(EnumCodec<>), t);
        if (t.IsGenericType && !t.ContainsGenericParameters)
        {
            var g = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            if (g == typeof(List<>)) return Create(typeof(ListCodec<>), args);
            if (g == typeof(Dictionary<,>)) return Create(typeof(MapCodec<,>), args);
        }
        if (IsPlainClass(t)) return Create(typeof(ObjectCodec<>), t);
        return Create(typeof(AnyCodec<>), t);
    }

    // A class that the writer sends as OBJECT whenever a value is of exactly that class.
    static bool IsPlainClass(Type t)
        => t.IsClass && !t.IsAbstract && t != typeof(string) && !t.IsArray && !typeof(System.Collections.IDictionary).IsAssignableFrom(t)
            && !typeof(System.Collections.ICollection).IsAssignableFrom(t);

    static object Create(Type open, params Type[] args) => Activator.CreateInstance(open.MakeGenericType(args));
}

/// <summary>A type without a codec of its own: written and read by the general proxies.</summary>
internal sealed class AnyCodec<T> : ValueCodec<T>
{
    public override void Write(Context ctx, T value) => ctx.setValue(value);

    public override bool TryRead(Context ctx, byte tag, T current, out T value)
    {
        value = default;
        return false;
    }
}
