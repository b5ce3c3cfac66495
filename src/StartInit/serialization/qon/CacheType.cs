using System.Reflection;

namespace qon;

/// <summary>
/// The cached constructors, members and stored fields of one type. Every search is done once per name and kind,
/// negative answers included. Methods, properties and fields are cached apart, so a name missing as one kind
/// never hides a member of another kind. Main thread only.
/// </summary>
public class CacheType
{
    /// <summary>Instance and static, public and non-public members.</summary>
    public static readonly BindingFlags Flags =
        BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    // One cache per kind of member (see the class remarks); null values are remembered misses.
    private readonly Dictionary<string, MethodInfo> _methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PropertyInfo> _properties = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FieldInfo> _fields = new(StringComparer.Ordinal);
    private List<FieldInfo> serializes;
    private Ctor[] Ctors;
    private ConstructorInfo default_ctor;
    private bool is_default_ctor;

    public CacheType(Type type)
    {
        this.type = type ?? throw new ArgumentNullException(nameof(type));
    }

    /// <summary>The type described.</summary>
    public Type type { get; }

    /// <summary>The parameterless instance constructor, public or not; null when there is none.</summary>
    public ConstructorInfo GetCtor()
    {
        if (is_default_ctor)
            return default_ctor;
        is_default_ctor = true;
        try
        {
            default_ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                null, Type.EmptyTypes, null);
        }
        catch (Exception e)
        {
            L.LogErrorFormat("type:{0} ctor error!", type.FullName);
            L.LogException(e);
        }
        return default_ctor;
    }

    /// <summary>
    /// A constructor with one parameter that accepts <paramref name="param"/>: the parameter type is param itself
    /// or the nearest of its base types that has one. Null when none of the chain has one.
    /// </summary>
    public ConstructorInfo GetCtor(Type param)
    {
        if (param == null)
            return null;
        if (Ctors != null)
        {
            foreach (var c in Ctors)
            {
                if (c.param == param)
                    return c.info;
            }
        }
        ConstructorInfo found = null;
        var one = new Type[1];
        for (var t = param; t != null && found == null; t = t.BaseType)
        {
            one[0] = t;
            found = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, one, null);
        }
        int n = Ctors?.Length ?? 0;
        var grown = new Ctor[n + 1];
        if (n > 0)
            System.Array.Copy(Ctors, grown, n);
        grown[n] = new Ctor { param = param, info = found };
        Ctors = grown;
        return found;
    }

    /// <summary>The method of that name on the type or its nearest base type declaring it; null when none.</summary>
    public MethodInfo GetMethod(string name) => Lookup(_methods, name, static (t, n) => FirstMethod(t, n));

    /// <summary>The property of that name on the type or its nearest base type declaring it; null when none.</summary>
    public PropertyInfo GetProperty(string name) => Lookup(_properties, name, static (t, n) => FirstProperty(t, n));

    /// <summary>The field of that name on the type or its nearest base type declaring it; null when none.</summary>
    public FieldInfo GetField(string name) => Lookup(_fields, name, static (t, n) => t.GetField(n, Flags | BindingFlags.DeclaredOnly));

    /// <summary>The fields the serializer stores, in stored order; computed once.</summary>
    public List<FieldInfo> GetSerializeField()
    {
        if (serializes == null)
        {
            var list = new List<FieldInfo>();
            IL.Help.GetSerializeField(type, list);
            serializes = list;
        }
        return serializes;
    }

    private T Lookup<T>(Dictionary<string, T> cache, string name, Func<Type, string, T> declared) where T : MemberInfo
    {
        if (name == null)
            return null;
        if (cache.TryGetValue(name, out var hit))
            return hit;
        T found = null;
        for (var t = type; t != null && found == null; t = t.BaseType)
            found = declared(t, name);
        cache[name] = found;
        return found;
    }

    private static MethodInfo FirstMethod(Type t, string name)
    {
        foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
        {
            if (m.Name == name)
                return m;
        }
        return null;
    }

    private static PropertyInfo FirstProperty(Type t, string name)
    {
        foreach (var p in t.GetProperties(Flags | BindingFlags.DeclaredOnly))
        {
            if (p.Name == name)
                return p;
        }
        return null;
    }

    /// <summary>A constructor found for one parameter type (info null: none).</summary>
    public struct Ctor
    {
        public Type param;
        public ConstructorInfo info;
    }
}
