using System.Reflection;
using Engine;
using qon.IL;

namespace qon;

/// <summary>
/// A script object of a class marked <see cref="HostAgent"/>: only the engine object held in its field
/// <c>engineObject</c> is written.
/// </summary>
public class HostAgentSerialize : ITypeSerialize
{
    readonly Type type;
    FieldInfo engineObject_fieldInfo;

    public HostAgentSerialize(Type type)
    {
        this.type = type;
    }

    public byte typeFlag => (byte)TypeFlags.hostAgentType;

    public void WriteTo(object value, IStream ms)
    {
        if (value != null && Help.GetField(type, "engineObject") == null)
        {
            L.LogErrorFormat("HostAgent {0} not find engineObject!", value.GetType().FullName);
            ms.WriteEngineObject(null);
            return;
        }
        ms.WriteEngineObject(GetEngineObject(type, value));
    }

    public void MergeFrom(ref object value, IStream ms) => SetObject(ref value, ms.ReadEngineObject());

    public bool IsEquals(object x, object y) => GetEngineObject(type, x) == GetEngineObject(type, y);

    /// <summary>The engine object held in the agent's field <c>engineObject</c>; null when there is none.</summary>
    public static EngineObject GetEngineObject(Type type, object value)
    {
        if (value == null)
            return null;
        return Help.GetField(type, "engineObject")?.GetValue(value) as EngineObject;
    }

    public void SetObject(ref object parent, EngineObject obj)
    {
        parent ??= Help.CreateInstaince(type, null);
        if (engineObject_fieldInfo == null)
        {
            engineObject_fieldInfo = Help.GetField(type, "engineObject");
            if (engineObject_fieldInfo == null)
            {
                L.LogErrorFormat("type:{0} not find engineObject_fieldInfo", type.Name);
                return;
            }
        }
        try
        {
            engineObject_fieldInfo.SetValue(parent, obj);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>The script object behind an engine object (its property <c>refType</c>), for script code.</summary>
    public static object GetObject(EngineObject obj)
    {
        if (obj is null)
            return null;
        var property = Help.GetProperty(obj.GetType(), "refType");
        if (property == null)
        {
            L.LogErrorFormat("HostAgent type:{0} not find refType!", obj.GetType().FullName);
            return null;
        }
        if (property.GetValue(obj) is not RefType r)
        {
            L.LogError("refType == null");
            return null;
        }
        return r.Instance;
    }
}
