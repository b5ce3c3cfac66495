/*
 * Delegates a holder's contents to the serializer looked up once for the constructor's type; an
 * absent value is zero bytes, so only the enclosing scope's length marks it.
 */
namespace qon;

/// <summary>A <see cref="RefType"/> field with <see cref="ILSerializable"/>: the held object as the named type, without name.</summary>
public class RefTypeSerialize : ITypeSerialize
{
    readonly Type type;
    readonly ITypeSerialize typeSerialize;

    public RefTypeSerialize(Type type)
    {
        this.type = type ?? throw new ArgumentNullException(nameof(type));
        typeSerialize = BinarySerializable.GetByType(type);
    }

    public byte typeFlag => (byte)TypeFlags.classType;

    public void WriteTo(object value, IStream ms)
    {
        var held = (value as RefType)?.Instance;
        if (held == null)
            return;
        typeSerialize.WriteTo(held, ms);
    }

    public void MergeFrom(ref object value, IStream ms)
    {
        // Relies on the caller narrowing the window to this value's scope; bytes of a following
        // value would make null look present.
        if (ms.ReadSize == 0)
        {
            value = null;
            return;
        }
        if (value is not RefType r)
        {
            r = new RefType(type);
            value = r;
        }
        object held = r.Instance;
        typeSerialize.MergeFrom(ref held, ms);
        // The serializer may have replaced held through the ref, so it is stored back.
        r.SetInstance(held);
    }

    /// <summary>
    /// A null holder and a holder of null both compare as null.
    /// </summary>
    public bool IsEquals(object x, object y) => BinarySerializable.IsEquip((x as RefType)?.Instance, (y as RefType)?.Instance);
}
