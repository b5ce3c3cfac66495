using System.Collections;
using System.Reflection;
using Network.Protocol;

namespace Kp.NetProto;

/// <summary>
/// The registry of message classes by short name (the program's "Kp.NetProto" classes first, then the game
/// logic's "Hot.NetProto" ones), the deep copy of messages, and a small pool of send-data maps. Main thread.
/// </summary>
public static class Help
{
    const string ProgramNamespace = "Kp.NetProto";
    const string ScriptNamespace = "Hot.NetProto";

    static readonly Dictionary<string, Type> Types = new();
    static readonly Queue<Dictionary<string, object>> send_datas = new();

    static Help() => Init();

    /// <summary>
    /// Rebuilds the registry. A second program class with a short name already taken is logged and skipped (the
    /// first stays); a script class never replaces a name already taken.
    /// </summary>
    public static void Init()
    {
        lock (Types)
        {
            Types.Clear();
            foreach (var t in SafeTypes(ProtocolHelper.Assembly))
            {
                if (t.Namespace != ProgramNamespace) continue;
                if (!Types.TryAdd(t.Name, t))
                    Log.Error("NetProto duplicate short name:{0} ({1} and {2})", t.Name, Types[t.Name].FullName, t.FullName);
            }
            qon.IL.Help.ForEach(static t =>
            {
                if (t.Namespace == ScriptNamespace) Types.TryAdd(t.Name, t);
            });
        }
    }

    /// <summary>Adds every "Kp.NetProto" class of the assembly under its short name (a name taken keeps its class).</summary>
    public static void Merge(Assembly assembly)
    {
        lock (Types)
        {
            foreach (var t in SafeTypes(assembly))
            {
                if (t.Namespace != ProgramNamespace) continue;
                if (!Types.TryAdd(t.Name, t) && Types[t.Name] != t)
                    Log.Error("NetProto duplicate short name:{0} ({1} and {2})", t.Name, Types[t.Name].FullName, t.FullName);
            }
        }
    }

    static Type[] SafeTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return Array.FindAll(e.Types, t => t != null);
        }
    }

    public static Type Get(string typeName)
    {
        if (typeName == null) return null;
        lock (Types) return Types.GetValueOrDefault(typeName);
    }

    /// <summary>The class registered under the part of a full name after its last '.'.</summary>
    public static Type GetByDef(string typeName)
    {
        if (typeName == null) return null;
        int dot = typeName.LastIndexOf('.');
        return Get(dot < 0 ? typeName : typeName.Substring(dot + 1));
    }

    /// <summary>A send-data map from the pool, or a new one.</summary>
    public static Dictionary<string, object> send_data
    {
        get
        {
            lock (send_datas) return send_datas.Count > 0 ? send_datas.Dequeue() : new Dictionary<string, object>();
        }
    }

    public static void Free(Dictionary<string, object> map)
    {
        if (map == null) return;
        map.Clear();
        lock (send_datas)
        {
            if (send_datas.Count < 32) send_datas.Enqueue(map);
        }
    }

    // Copies in progress on this thread: generated message copies call back into Copy, so a cycle through a
    // message is counted too.
    [ThreadStatic] static int t_depth;

    /// <summary>
    /// A deep copy: messages clone themselves, lists, arrays and maps are copied element by element. A graph nested
    /// deeper than <see cref="Network.NetworkSettings.MaxDepth"/> (a list holding itself, a node whose next is
    /// itself) fails with <see cref="InvalidOperationException"/>.
    /// </summary>
    public static object Copy(object value)
    {
        if (value == null || value is string) return value;
        if (++t_depth > Network.NetworkSettings.MaxDepth)
        {
            t_depth--;
            throw new InvalidOperationException("copy nested deeper than " + Network.NetworkSettings.MaxDepth + " (a cycle?)");
        }
        try
        {
            return CopyOne(value);
        }
        finally
        {
            t_depth--;
        }
    }

    static object CopyOne(object value)
    {
        switch (value)
        {
            case ProtoBase p:
                return p.clone();
            case Array a:
            {
                if (a.Length == 0) return a;
                var copy = Array.CreateInstance(a.GetType().GetElementType(), a.Length);
                for (int i = 0; i < a.Length; i++) copy.SetValue(Copy(a.GetValue(i)), i);
                return copy;
            }
            case IList list:
            {
                var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count);
                foreach (var e in list) copy.Add(Copy(e));
                return copy;
            }
            case IDictionary map:
            {
                var copy = (IDictionary)Activator.CreateInstance(map.GetType(), map.Count);
                foreach (DictionaryEntry e in map) copy.Add(Copy(e.Key), Copy(e.Value));
                return copy;
            }
        }
        var type = value.GetType();
        if (!type.IsClass) return value;
        var clone = qon.IL.Help.GetMethod(type, "clone");
        if (clone != null && clone.GetParameters().Length == 0) return clone.Invoke(value, null);
        Log.Error("Copy type is class!");
        return null;
    }

    public static List<string> CopyString(List<string> list) => list == null ? null : new List<string>(list);

    public static List<T> CopyList<T>(List<T> list) where T : ProtoBase<T>
    {
        if (list == null) return null;
        var copy = new List<T>(list.Capacity);
        foreach (var e in list) copy.Add(e == null ? null : e.Clone());
        return copy;
    }

    public static T[] CopyList<T>(T[] array) where T : ProtoBase<T>
    {
        if (array == null) return null;
        if (array.Length == 0) return array;
        var copy = new T[array.Length];
        for (int i = 0; i < array.Length; i++) copy[i] = array[i]?.Clone();
        return copy;
    }
}
