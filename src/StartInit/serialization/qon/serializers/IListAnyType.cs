using System.Collections;

namespace qon;

/// <summary>
/// Arrays and lists: a presence byte, the element serializer's flag, a varint count, then one scope per element.
/// Elements stored with another flag are skipped as a whole, leaving the value unchanged; a list of the same
/// length is filled in place, one of another length replaced. A count that the remaining bytes cannot hold (each
/// element takes at least one) fails before anything is allocated.
/// </summary>
public abstract class IListAnyType : ITypeSerialize
{
    protected ITypeSerialize elementTypeSerialize;
    // Set by the subclasses when the elements are primitive values, else for elements of a reference type.
    private protected PrimitiveElements elements;
    private protected ObjectElements objects;

    public byte typeFlag => (byte)TypeFlags.arrayType;

    // For compiled writers of the fields that hold such lists.
    internal ITypeSerialize ElementSerialize => elementTypeSerialize;

    internal PrimitiveElements PrimitiveItems => elements;

    protected abstract Type ElementType { get; }

    /// <summary>A new list of <paramref name="lenght"/> default elements.</summary>
    public abstract IList Create(int lenght);

    public void WriteTo(object value, IStream ms)
    {
        if (value == null)
        {
            ms.WriteByte(0);
            return;
        }
        if (ms is WRStream w && (elements != null ? elements.TryWrite(value, elementTypeSerialize.typeFlag, w)
                : objects != null && objects.TryWrite(value, elementTypeSerialize, w)))
            return;
        var list = (IList)value;
        int count = list.Count;
        ms.WriteByte(1);
        ms.WriteByte(elementTypeSerialize.typeFlag);
        ms.WriteVarInt32(count);
        for (int i = 0; i < count; i++)
        {
            using (new RLStream(ms))
                elementTypeSerialize.WriteTo(list[i], ms);
        }
    }

    public void MergeFrom(ref object value, IStream ms)
    {
        var w = ms as WRStream;
        if ((w != null ? w.ReadByte() : ms.ReadByte()) == 0)
        {
            value = null;
            return;
        }
        byte flag = w != null ? w.ReadByte() : ms.ReadByte();
        int count = w != null ? w.ReadVarInt32() : ms.ReadVarInt32();
        if ((uint)count > (uint)ms.ReadSize)
            throw new InvalidDataException("list count " + count + " beyond the " + ms.ReadSize + " bytes left");
        if (flag != elementTypeSerialize.typeFlag)
        {
            for (int i = 0; i < count; i++)
                RLStream.Next(ms);
            return;
        }
        if (value is not IList list || list.Count != count)
        {
            list = Create(count);
            value = list;
        }
        if (list == null)
            return;
        bool engineObjects = flag == (byte)TypeFlags.engineObjectType;
        // Too deep for one more scope: the general path fails as it does.
        if (w != null && (elements != null ? w.readDepth < RLStream.MaxDepth && elements.TryFill(list, count, w)
                : objects != null && !engineObjects && objects.TryFill(list, count, elementTypeSerialize, w)))
            return;
        for (int i = 0; i < count; i++)
        {
            object element = list[i];
            RLStream.MergeFrom(elementTypeSerialize, ms, ref element);
            if (engineObjects)
                element = EngineObjectSerialize.To(element, ElementType);
            try
            {
                list[i] = element;
            }
            catch (Exception e) when (e is ArgumentException or InvalidCastException)
            {
                L.LogException(e);
            }
        }
    }

    public bool IsEquals(object x, object y)
    {
        var a = (IList)x;
        var b = (IList)y;
        if (a.Count != b.Count)
            return false;
        for (int i = 0; i < a.Count; i++)
        {
            if (!BinarySerializable.IsEquip(a[i], b[i]))
                return false;
        }
        return true;
    }
}
