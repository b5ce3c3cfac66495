using System.Collections;
using System.Linq.Expressions;
using qon.IL;

namespace qon;

/// <summary>
/// A generic dictionary: a presence byte, a varint count, then per entry a key scope and a value scope (no
/// flags). An existing dictionary is kept and added to; equal keys are overwritten. A count that the remaining
/// bytes cannot hold (each entry takes at least two) fails before anything is allocated.
/// </summary>
public class DictionaryType : ITypeSerialize
{
    readonly Type type;
    readonly Type keyType;
    readonly Type valueType;
    readonly ITypeSerialize keyTypeSerialize;
    readonly ITypeSerialize valueTypeSerialize;
    // Set when keys and values are primitive values.
    readonly PrimitiveEntries entries;
    // The capacity constructor compiled (reflection's invoke boxes the capacity and allocates its arguments).
    readonly Func<int, object> make;

    public DictionaryType(Type type)
    {
        this.type = type;
        Help.GetDictionaryKVType(type, null, out keyType, out valueType);
        keyTypeSerialize = BinarySerializable.GetByType(keyType);
        valueTypeSerialize = BinarySerializable.GetByType(valueType);
        entries = PrimitiveEntries.For(keyType, keyTypeSerialize, valueType, valueTypeSerialize);
        var ctor = type.GetConstructor(new[] { typeof(int) });
        if (ctor != null)
        {
            var n = Expression.Parameter(typeof(int), "n");
            make = Expression.Lambda<Func<int, object>>(Expression.Convert(Expression.New(ctor, n), typeof(object)), n).Compile();
        }
    }

    public byte typeFlag => (byte)TypeFlags.dicType;

    public void WriteTo(object value, IStream ms)
    {
        if (value == null)
        {
            ms.WriteByte(0);
            return;
        }
        var dic = (IDictionary)value;
        ms.WriteByte(1);
        ms.WriteVarInt32(dic.Count);
        if (entries != null && ms is WRStream w && entries.TryWrite(dic, w))
            return;
        var e = dic.GetEnumerator();
        while (e.MoveNext())
        {
            using (new RLStream(ms))
                keyTypeSerialize.WriteTo(e.Key, ms);
            using (new RLStream(ms))
                valueTypeSerialize.WriteTo(e.Value, ms);
        }
    }

    public void MergeFrom(ref object value, IStream ms)
    {
        if (ms.ReadByte() == 0)
        {
            value = null;
            return;
        }
        int count = ms.ReadVarInt32();
        if (count < 0 || count > ms.ReadSize / 2)
            throw new InvalidDataException("dictionary count " + count + " beyond the " + ms.ReadSize + " bytes left");
        value ??= make != null ? make(count) : Activator.CreateInstance(type, count);
        var dic = (IDictionary)value;
        // Too deep for one more scope: the general path fails as it does.
        if (entries != null && ms is WRStream w && w.readDepth < RLStream.MaxDepth && entries.TryRead(dic, count, w))
            return;
        for (int i = 0; i < count; i++)
        {
            object key = Help.Create(keyType);
            object item = Help.Create(valueType);
            RLStream.MergeFrom(keyTypeSerialize, ms, ref key);
            RLStream.MergeFrom(valueTypeSerialize, ms, ref item);
            if (key == null)
            {
                L.LogErrorFormat("{0}: an entry without key is left out", type.Name);
                continue;
            }
            try
            {
                dic[key] = item;
            }
            catch (Exception e) when (e is ArgumentException or InvalidCastException)
            {
                L.LogException(e);
            }
        }
    }

    public bool IsEquals(object x, object y)
    {
        var a = (IDictionary)x;
        var b = (IDictionary)y;
        if (a.Count != b.Count)
            return false;
        var e = a.GetEnumerator();
        while (e.MoveNext())
        {
            if (!b.Contains(e.Key) || !BinarySerializable.IsEquip(e.Value, b[e.Key]))
                return false;
        }
        return true;
    }
}
