using System.Collections.Concurrent;
using System.Reflection;
using Engine.Runtime;

namespace qon.IL;

/// <summary>
/// The script type registry and reflection bridge: every loaded type by full name, a member cache per type,
/// instance creation and the rules that decide which fields the serializer stores. Built at first use from every
/// module of the process (their types are looked up by name when first asked for, and listed in full only for the
/// calls that walk them all); the game-logic modules that the hot-update runtime loads later are added as they load
/// (on the next lookup, whatever thread loaded them), a later module's type winning over an earlier one of the
/// same name. Main thread only, except that modules may load on any thread.
/// </summary>
/// <remarks>
/// Types named by stored data resolve only through <see cref="TryGetDataType"/>: among the game types (those of
/// the game-logic modules, and those registered with <see cref="RegType"/>, <see cref="Reg{T}"/> or
/// <see cref="RegModule"/>), the base types, date-time, the engine's vectors and engine objects, and only when
/// assignable to the type the reader expects.
/// </remarks>
public static partial class Help
{
    static readonly Dictionary<Type, CacheType> Caches = new();
    public static readonly object[] EmptyObj = new object[0];
    static readonly object[] OneObj = new object[1];
    static readonly Type[] OneType = new Type[1];
    static readonly Type[] EmptyType = new Type[0];
    static readonly HashSet<Type> BaseTypes = new();
    static readonly Dictionary<string, Type> AllTypesByFullName = new(StringComparer.Ordinal);

    // The modules of the process when the registry was built, their types found by name on demand (misses too),
    // and whether all their types have been added to the registry.
    static Assembly[] s_programModules = Array.Empty<Assembly>();
    static readonly Dictionary<string, Type> s_programTypes = new(StringComparer.Ordinal);
    static bool s_programListed;

    // Types that stored data may name (see the class remarks), and modules loaded since the last lookup.
    static readonly HashSet<Type> s_gameTypes = new();
    static readonly ConcurrentQueue<Assembly> s_pendingModules = new();

    /// <summary>Raised with the full name of an entry that a newly loaded module's type replaced.</summary>
    internal static event Action<string> TypeReplaced;

    static readonly (string alias, Type type)[] s_aliases =
    {
        ("int", typeof(int)), ("uint", typeof(uint)), ("sbyte", typeof(sbyte)), ("byte", typeof(byte)),
        ("short", typeof(short)), ("ushort", typeof(ushort)), ("long", typeof(long)), ("ulong", typeof(ulong)),
        ("string", typeof(string)), ("float", typeof(float)), ("double", typeof(double)), ("bool", typeof(bool)),
        ("char", typeof(char)),
    };

    static Help()
    {
        HotUpdateRuntime.ModuleLoaded += s_pendingModules.Enqueue;
        Init();
    }

    /// <summary>Rebuilds the registry from every module of the process; the game-logic modules win on equal names.</summary>
    public static void Init()
    {
        ReleaseAll();
        // Listing every type of the runtime's libraries costs a large part of the start-up: names are looked up
        // in these modules when asked for instead.
        // The hot-update modules come below, those of the last reset's loads only.
        s_programModules = Array.FindAll(AppDomain.CurrentDomain.GetAssemblies(),
            a => System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(a) is not HotUpdateContext);
        foreach (var t in s_aliases)
            BaseTypes.Add(t.type);
        foreach (var (alias, type) in s_aliases)
            AllTypesByFullName.TryAdd(alias, type);
        while (s_pendingModules.TryDequeue(out _))
        {
        }
        foreach (var module in HotUpdateRuntime.Modules)
            AddModule(module);
    }

    /// <summary>Empties the registry, the base types and every type's cache.</summary>
    public static void ReleaseAll()
    {
        AllTypesByFullName.Clear();
        s_programModules = Array.Empty<Assembly>();
        s_programTypes.Clear();
        s_programListed = false;
        BaseTypes.Clear();
        Caches.Clear();
        s_gameTypes.Clear();
        Str2Enum.Release();
    }

    /// <summary>Adds a type under its full name (a duplicate name is an error) and makes it a game type.</summary>
    public static void RegType(Type type)
    {
        Refresh();
        if (!AllTypesByFullName.ContainsKey(type.FullName) && ProgramType(type.FullName) is { } taken)
            throw new ArgumentException("a type named " + type.FullName + " is registered already: " + taken.AssemblyQualifiedName, nameof(type));
        AllTypesByFullName.Add(type.FullName, type);
        s_gameTypes.Add(type);
    }

    /// <summary>Sets the entry of T's full name to T, replacing any other, and makes it a game type.</summary>
    public static void Reg<T>()
    {
        AllTypesByFullName[typeof(T).FullName] = typeof(T);
        s_gameTypes.Add(typeof(T));
    }

    /// <summary>
    /// Registers every type of a module as a game type, replacing entries of equal names (what the loading of a
    /// game-logic module does; for tools and tests that load modules themselves).
    /// </summary>
    public static void RegModule(Assembly module)
    {
        Refresh();
        AddModule(module);
    }

    public static bool TryGetTypeByFullName(string name, out Type type)
    {
        Refresh();
        type = null;
        if (name == null)
            return false;
        if (AllTypesByFullName.TryGetValue(name, out type))
            return true;
        type = ProgramType(name);
        return type != null;
    }

    /// <summary>The type of that full name (or alias); null, logged, when there is none.</summary>
    public static Type GetTypeByFullName(string name)
    {
        if (TryGetTypeByFullName(name, out var type))
            return type;
        L.LogErrorFormat("type:{0} not find!", name);
        return null;
    }

    public static Type GetType(string name) => GetTypeByFullName(name);

    public static string GetTypeFullName(Type type) => type.FullName;

    /// <summary>
    /// A type named by stored data: found only when it is a game type (or a base type, date-time, an engine
    /// vector or an engine object type) and assignable to <paramref name="declared"/> (null: any). Logs and
    /// answers false otherwise.
    /// </summary>
    public static bool TryGetDataType(string name, Type declared, out Type type)
    {
        if (!TryGetTypeByFullName(name, out type))
        {
            L.LogErrorFormat("type:{0} not find!", name);
            return false;
        }
        if (!IsDataType(type))
        {
            L.LogErrorFormat("type:{0} is not a game type!", name);
            type = null;
            return false;
        }
        if (declared != null && !declared.IsAssignableFrom(type))
        {
            L.LogErrorFormat("type:{0} is not a {1}!", name, declared.FullName);
            type = null;
            return false;
        }
        return true;
    }

    /// <summary>
    /// A game type (of a game-logic module, or registered) named by stored data, whose instances data may create;
    /// logs and answers false for any other name.
    /// </summary>
    public static bool TryGetGameType(string name, out Type type)
    {
        if (!TryGetTypeByFullName(name, out type))
        {
            L.LogErrorFormat("type:{0} not find!", name);
            return false;
        }
        if (!s_gameTypes.Contains(type))
        {
            L.LogErrorFormat("type:{0} is not a game type!", name);
            type = null;
            return false;
        }
        return true;
    }

    /// <summary>Calls <paramref name="action"/> for every entry, aliases included.</summary>
    public static void ForEach(Action<Type> action)
    {
        Refresh();
        ListProgramTypes();
        foreach (var t in AllTypesByFullName.Values.ToArray())
            action(t);
    }

    /// <summary>Every registered concrete type carrying the attribute (inherited ones count).</summary>
    public static List<Type> GetCustomAttributesType(Type attributeType)
    {
        Refresh();
        ListProgramTypes();
        var list = new List<Type>();
        foreach (var t in AllTypesByFullName.Values.Distinct())
        {
            if (!t.IsAbstract && !t.IsInterface && SafeIsDefined(t, attributeType))
                list.Add(t);
        }
        return list;
    }

    public static bool HasCustomAttributes(Type type, Type attributeType) => type != null && SafeIsDefined(type, attributeType);

    /// <summary>Every registered concrete type whose own full name, or a base type's, is the text.</summary>
    public static List<Type> GetBaseType(string baseTypeFullName)
    {
        Refresh();
        ListProgramTypes();
        var list = new List<Type>();
        foreach (var t in AllTypesByFullName.Values.Distinct())
        {
            if (t.IsAbstract || t.IsInterface)
                continue;
            for (var b = t; b != null; b = b.BaseType)
            {
                if (b.FullName == baseTypeFullName)
                {
                    list.Add(t);
                    break;
                }
            }
        }
        return list;
    }

    public static bool IsBaseType(Type type) => BaseTypes.Contains(type);

    public static bool IsILType(Type type) => false;

    public static Type GetRealType(Type type) => type;

    public static Type GetInstanceType(object obj) => obj.GetType();

    static bool IsDataType(Type type)
    {
        if (s_gameTypes.Contains(type) || BaseTypes.Contains(type) || type == typeof(DateTime) || IsEngineVector(type))
            return true;
        return typeof(Engine.EngineObject).IsAssignableFrom(type);
    }

    static void Refresh()
    {
        while (s_pendingModules.TryDequeue(out var module))
            AddModule(module);
    }

    static void AddModule(Assembly module)
    {
        foreach (var t in TypesOf(module))
        {
            string name = t.FullName;
            if (name == null || name.StartsWith('<'))
                continue;
            if (!AllTypesByFullName.TryGetValue(name, out var old))
                old = ProgramType(name);
            bool replaced = old != null && old != t;
            AllTypesByFullName[name] = t;
            s_gameTypes.Add(t);
            if (replaced)
            {
                Caches.Remove(old);
                s_gameTypes.Remove(old);
                TypeReplaced?.Invoke(name);
            }
        }
    }

    /// <summary>
    /// The type of that full name in the program's modules (the first module that has it), as the registry's
    /// listing of all their types would hold it; null when none has it. Answers are kept.
    /// </summary>
    static Type ProgramType(string name)
    {
        // Arrays, generic instances and assembly-qualified texts are never listed (and must load nothing).
        if (s_programListed || name.Length == 0 || name[0] == '<' || name.AsSpan().IndexOfAny("[]*&,\\") >= 0)
            return null;
        if (s_programTypes.TryGetValue(name, out var known))
            return known;
        Type found = null;
        foreach (var assembly in s_programModules)
        {
            Type t;
            try
            {
                t = assembly.GetType(name, false, false);
            }
            catch (Exception)
            {
                // A text that is no plain type name names no listed type.
                break;
            }
            // The lookup also builds arrays and generic instances, which a listing never holds.
            if (t != null && !t.HasElementType && !t.IsConstructedGenericType && t.FullName == name)
            {
                found = t;
                break;
            }
        }
        s_programTypes[name] = found;
        return found;
    }

    /// <summary>Adds every type of the program's modules that no entry names yet (once per build of the registry).</summary>
    static void ListProgramTypes()
    {
        if (s_programListed)
            return;
        foreach (var assembly in s_programModules)
        {
            foreach (var t in TypesOf(assembly))
            {
                string name = t.FullName;
                if (name == null || name.StartsWith('<'))
                    continue;
                AllTypesByFullName.TryAdd(name, t);
            }
        }
        s_programListed = true;
        s_programTypes.Clear();
    }

    static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray();
        }
        catch (Exception)
        {
            return System.Type.EmptyTypes;
        }
    }

    static bool SafeIsDefined(Type type, Type attributeType)
    {
        try
        {
            return type.IsDefined(attributeType, true);
        }
        catch (Exception)
        {
            return false;
        }
    }
}
