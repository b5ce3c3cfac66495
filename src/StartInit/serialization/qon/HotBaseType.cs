namespace qon;

/// <summary>Names a script base type for script code and tools; the client does not read it.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = false)]
public sealed class HotBaseType : Attribute
{
    public HotBaseType(string typeName)
    {
        this.typeName = typeName;
    }

    public string typeName { get; }
}
