using System.Reflection;

namespace Network.Protocol;

/// <summary>One field of a type definition: its position in the record and its name, bound to a public field once.</summary>
public class FieldDef
{
    int code;
    string name;
    volatile FieldInfo fieldInfo;
    volatile bool isInit;

    public FieldDef(int code, string name)
    {
        this.code = code;
        this.name = name;
    }

    public static FieldDef valueOf(int code, string name) => new FieldDef(code, name);

    public int Code => code;
    public string Name => name;
    public FieldInfo FieldInfo => fieldInfo;

    /// <summary>Binds the public instance field of that name on the first call; later calls keep the first binding.</summary>
    public void Init(Type type, object current)
    {
        if (isInit) return;
        fieldInfo = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        isInit = true;
    }
}
