namespace qon;

/// <summary>An enum by name (its decimal number when the value has none).</summary>
public class EnumStringTypeSerialize : ITypeSerialize, IReplacingSerialize
{
    readonly Type enumType;

    public EnumStringTypeSerialize(Type type)
    {
        enumType = type;
    }

    public byte typeFlag => (byte)TypeFlags.enumStringType;

    public void WriteTo(object value, IStream ms) => ms.WriteString(value?.ToString());

    public void MergeFrom(ref object value, IStream ms)
    {
        object read = Str2Enum.To(ms.ReadString(), enumType);
        // A text that names no member answers the number 0.
        value = read is Enum ? read : Enum.ToObject(enumType, read);
    }

    public bool IsEquals(object x, object y) => EnumTypeSerialize.ToInt64(x) == EnumTypeSerialize.ToInt64(y);
}
