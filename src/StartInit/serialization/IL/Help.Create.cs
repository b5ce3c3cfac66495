using System.Reflection;

namespace qon.IL;

public static partial class Help
{
    /// <summary>The cache of a type, made on first use.</summary>
    public static CacheType GetOrCreate(Type type)
    {
        if (!Caches.TryGetValue(type, out var cache))
        {
            cache = new CacheType(type);
            Caches.Add(type, cache);
        }
        return cache;
    }

    public static FieldInfo GetField(Type type, string name) => type == null ? null : GetOrCreate(type).GetField(name);

    public static MethodInfo GetMethod(Type type, string name) => type == null ? null : GetOrCreate(type).GetMethod(name);

    public static PropertyInfo GetProperty(Type type, string name) => type == null ? null : GetOrCreate(type).GetProperty(name);

    /// <summary>
    /// A new instance: with a parent, through the one-parameter constructor accepting the parent's type (or a
    /// base of it) when the type has one; otherwise through the parameterless constructor (null, logged, when
    /// there is none). A failing constructor is logged and passed on.
    /// </summary>
    public static object CreateInstaince(Type instanceType, object parent)
    {
        var cache = GetOrCreate(instanceType);
        if (parent != null)
        {
            var ctor = cache.GetCtor(parent.GetType());
            if (ctor != null)
            {
                OneObj[0] = parent;
                try
                {
                    return ctor.Invoke(OneObj);
                }
                catch (Exception e)
                {
                    L.LogErrorFormat("type:{0}", instanceType.FullName);
                    L.LogException(e);
                    throw;
                }
                finally
                {
                    OneObj[0] = null;
                }
            }
        }
        var ctor0 = cache.GetCtor();
        if (ctor0 == null)
        {
            L.LogErrorFormat("{0}: not find Constructor!", instanceType.Name);
            return null;
        }
        try
        {
            return ctor0.Invoke(EmptyObj);
        }
        catch (Exception e)
        {
            L.LogErrorFormat("type:{0}", instanceType.FullName);
            L.LogException(e);
            throw;
        }
    }

    /// <summary>
    /// A default value of a type: null for interfaces, abstract types and engine objects (those are never made
    /// from data); an empty array for an array type; "" for text; otherwise a new instance from the parameterless
    /// constructor, public or not (a value type's default when it has none).
    /// </summary>
    public static object Create(Type type)
    {
        if (type == null || type.IsInterface || type.IsAbstract || typeof(Engine.EngineObject).IsAssignableFrom(type))
            return null;
        if (type.IsArray)
            return System.Array.CreateInstance(type.GetElementType(), 0);
        if (type == typeof(string))
            return string.Empty;
        if (type == typeof(int))
            return 0;
        return Activator.CreateInstance(type, nonPublic: true);
    }
}
