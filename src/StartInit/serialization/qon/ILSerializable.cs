namespace qon;

/// <summary>
/// On a field of type <see cref="RefType"/>: the full name of the script type the reference holds. The field is
/// stored as that type without a name; a name that is not registered leaves the field out of the stored fields.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class ILSerializable : Attribute
{
    public ILSerializable(string typeName)
    {
        this.typeName = typeName;
    }

    public string typeName { get; }
}
