using qon.IL;

namespace qon;

/// <summary>
/// A <see cref="RefType"/> field without <see cref="ILSerializable"/>: nothing for an empty reference, else the
/// held object's type name and the object by that type's serializer. The name must be a game type.
/// </summary>
public class AnyRefTypeSerialize : ITypeSerialize
{
    public static readonly AnyRefTypeSerialize instance = new();

    public byte typeFlag => (byte)TypeFlags.anyRefType;

    public void WriteTo(object value, IStream ms)
    {
        var held = (value as RefType)?.Instance;
        if (held == null)
            return;
        ms.WriteString(held.GetType().FullName);
        BinarySerializable.GetByInstance(held).WriteTo(held, ms);
    }

    public void MergeFrom(ref object value, IStream ms)
    {
        if (ms.ReadSize == 0)
        {
            value = null;
            return;
        }
        string name = ms.ReadString();
        if (value is not RefType r || r.Instance == null || r.Instance.GetType().FullName != name)
        {
            if (!Help.TryGetGameType(name, out var t))
                throw new InvalidDataException("no serializer for type " + name);
            r = new RefType(t);
            value = r;
        }
        object held = r.Instance;
        if (held == null)
            return;
        BinarySerializable.GetByInstance(held).MergeFrom(ref held, ms);
        r.SetInstance(held);
    }

    public bool IsEquals(object x, object y) => BinarySerializable.IsEquip((x as RefType)?.Instance, (y as RefType)?.Instance);
}
