namespace XTools;

/// <summary>Static helpers: descriptions of types, objects and delegates for log messages (this file).</summary>
public static partial class Utility
{
    private const string EngineNamespace = "Engine";

    /// <summary>Whether <paramref name="type"/> is <paramref name="baseType"/> or derives from it; false for null.</summary>
    public static bool isInherited(Type type, Type baseType)
    {
        for (Type t = type; t != null; t = t.BaseType)
        {
            if (t == baseType)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A readable type name: the full name for the global and the engine's root namespace, else namespace and
    /// name; a generic type of one argument written with its full name becomes "Name&lt;Argument&gt;".
    /// </summary>
    public static string GetTypeName(Type type)
    {
        string ns = type.Namespace;
        string text;
        if (string.IsNullOrEmpty(ns))
            text = type.FullName ?? type.Name;
        else if (ns == EngineNamespace)
            return type.FullName;
        else
            text = ns + "." + type.Name;

        if (!text.Contains('['))
            return text;

        int tick = text.LastIndexOf("`1", StringComparison.Ordinal);
        int open = text.LastIndexOf('[');
        int comma = open >= 0 ? text.IndexOf(',', open) : -1;
        if (tick < 0 || comma < 0)
            return text; // more than one argument, or an array: no readable form
        string name = text.Substring(0, tick);
        string argument = text.Substring(open + 1, comma - open - 1);
        return string.Format("{0}<{1}>", name, argument).Replace('+', '.');
    }

    /// <summary>"null", or "type:{type name} value:{text}".</summary>
    public static string GetTargetInfo(object target) =>
        target == null ? "null" : string.Format("type:{0} value:{1}", target.GetType().Name, target);

    /// <summary>"null", or "method target:{target} {reflected type}.{method}".</summary>
    public static string GetDelegateInfo(Delegate fun)
    {
        if (fun == null || fun.Method == null)
            return "null";
        return string.Format("method target:{0} {1}.{2}", GetTargetInfo(fun.Target), fun.Method.ReflectedType?.Name, fun.Method.Name);
    }

    /// <summary>"null", or the name of the method's reflected type.</summary>
    public static string GetDelegateInfo1(Delegate fun)
    {
        if (fun == null || fun.Method == null)
            return "null";
        return fun.Method.ReflectedType?.Name;
    }
}
