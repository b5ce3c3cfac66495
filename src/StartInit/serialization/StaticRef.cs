using System.Reflection;

/// <summary>Creation of objects and access to static or instance members by name, for script code.</summary>
public static class StaticRef
{
    public static object[] Empty = new object[0];

    /// <summary>
    /// Calls the public constructor that accepts the run-time types of objs (the parameterless one
    /// when objs is null or empty); no matching constructor, or a null argument, is an error to the caller.
    /// </summary>
    public static object Create(Type type, object[] objs)
    {
        if (objs == null || objs.Length == 0)
        {
            var ctor0 = type.GetConstructor(Type.EmptyTypes) ?? throw new MissingMethodException(type.FullName, ".ctor");
            return ctor0.Invoke(null);
        }
        var types = new Type[objs.Length];
        for (int i = 0; i < objs.Length; i++)
            types[i] = objs[i].GetType();
        var ctor = type.GetConstructor(types) ?? throw new MissingMethodException(type.FullName, ".ctor");
        return ctor.Invoke(objs);
    }

    /// <summary>Calls the static method of that name without arguments; a missing method does nothing.</summary>
    public static void InvokeMethod(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        if (method == null)
            return;
        try
        {
            method.Invoke(null, null);
        }
        catch (Exception e)
        {
            Log.Error("InvokeMethodReturn type:{0} name:{1}", type.Name, name);
            Log.Exception(e);
        }
    }

    /// <summary>The value of the field of that name (instance on obj, static when obj is null), searched up the base types.</summary>
    public static object GetField(Type type, string name, object obj)
    {
        var flags = Flags(obj);
        FieldInfo field = null;
        for (var t = type; t != null && field == null; t = t.BaseType)
            field = t.GetField(name, flags);
        if (field == null)
        {
            Log.Error("type:{0} field:{1} not find!", type.FullName, name);
            return null;
        }
        try
        {
            return field.GetValue(obj);
        }
        catch (Exception e)
        {
            Log.Error("GetField type:{0} name:{1}", type.Name, name);
            Log.Exception(e);
            return null;
        }
    }

    /// <summary>The value of the property of that name, read without index, found as <see cref="GetField"/>.</summary>
    public static object GetProperty(Type type, string name, object obj)
    {
        var flags = Flags(obj);
        PropertyInfo property = null;
        for (var t = type; t != null && property == null; t = t.BaseType)
        {
            foreach (var p in t.GetProperties(flags))
            {
                if (p.Name == name && p.GetIndexParameters().Length == 0)
                {
                    property = p;
                    break;
                }
            }
        }
        if (property == null)
        {
            Log.Error("type:{0} field:{1} not find!", type.FullName, name);
            return null;
        }
        try
        {
            return property.GetValue(obj);
        }
        catch (Exception e)
        {
            Log.Error("GetProperty type:{0} name:{1}", type.Name, name);
            Log.Exception(e);
            return null;
        }
    }

    static BindingFlags Flags(object obj)
        => (obj != null ? BindingFlags.Instance : BindingFlags.Static) | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
}
