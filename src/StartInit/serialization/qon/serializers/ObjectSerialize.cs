namespace qon;

/// <summary>
/// A value whose declared type is object: a presence byte, the run-time type's <see cref="TypeDesc"/>, then the
/// value by that type's serializer. Named types in the description must be game types (or plain values).
/// </summary>
public partial class ObjectSerialize : ITypeSerialize
{
    public byte typeFlag => (byte)TypeFlags.objectType;

    public void WriteTo(object value, IStream ms)
    {
        if (value == null)
        {
            ms.WriteByte(0);
            return;
        }
        ms.WriteByte(1);
        var t = value.GetType();
        TypeDesc.Get(t).Write(ms);
        BinarySerializable.GetByType(t).WriteTo(value, ms);
    }

    public void MergeFrom(ref object value, IStream ms)
    {
        if (ms.ReadByte() == 0)
        {
            value = null;
            return;
        }
        var desc = new TypeDesc();
        desc.Reader(ms);
        var type = desc.GetCurrentType() ?? throw new InvalidDataException("no serializer for the stored type");
        if (value == null || value.GetType() != type)
            value = IL.Help.Create(type);
        BinarySerializable.GetByType(type).MergeFrom(ref value, ms);
    }

    public bool IsEquals(object x, object y) => x.GetType() == y.GetType() && BinarySerializable.IsEquip(x, y);
}
