using qon.IL;

namespace qon;

/// <summary>
/// A value of a type marked <see cref="SmartAttribute"/>: its run-time type's full name ("" for null), then the
/// value by that type's serializer, so subclasses come back as themselves. A stored name is taken only when it
/// names a game type assignable to the marked type; a stored null leaves the existing value alone.
/// </summary>
public class SmartSerializer : ITypeSerialize
{
    readonly Type baseType;
    readonly ITypeSerialize baseTypeSerialize;

    public SmartSerializer(Type baseType, ITypeSerialize baseTypeSerialize)
    {
        this.baseType = baseType;
        this.baseTypeSerialize = baseTypeSerialize;
    }

    public byte typeFlag => (byte)TypeFlags.smartType;

    public void WriteTo(object value, IStream ms)
    {
        if (value == null)
        {
            ms.WriteString(string.Empty);
            return;
        }
        var t = value.GetType();
        ms.WriteString(t.FullName);
        SerializerOf(t).WriteTo(value, ms);
    }

    public void MergeFrom(ref object value, IStream ms)
    {
        string name = ms.ReadString();
        if (name.Length == 0)
            return;
        Type t = value?.GetType();
        if (value == null || t.FullName != name)
        {
            if (Help.TryGetDataType(name, baseType, out var found))
            {
                t = found;
                value = Help.Create(t);
            }
        }
        if (t == null)
            throw new InvalidDataException("no serializer for type " + name);
        SerializerOf(t).MergeFrom(ref value, ms);
    }

    // The marked type itself by its fields: the registry would answer this serializer again.
    ITypeSerialize SerializerOf(Type t) => t == baseType ? baseTypeSerialize : BinarySerializable.GetByType(t);

    public bool IsEquals(object x, object y)
    {
        if (x.GetType() != y.GetType())
            return false;
        return x.GetType() == baseType ? baseTypeSerialize.IsEquals(x, y) : BinarySerializable.IsEquip(x, y);
    }
}
