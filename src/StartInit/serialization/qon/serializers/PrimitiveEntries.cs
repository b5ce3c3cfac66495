using System.Collections;
using qon.IL;

namespace qon;

/// <summary>
/// The entries of a Dictionary&lt;K, V&gt; whose key and value serializers are primitive ones, written and read in
/// their scopes without boxing or the dictionary interface: the same bytes and the same failures per entry
/// (SerializerBench). Answers false for any other dictionary, which then takes the general path.
/// </summary>
internal abstract class PrimitiveEntries
{
    /// <summary>The typed entries of those types and serializers, or null when either is not a primitive one.</summary>
    public static PrimitiveEntries For(Type keyType, ITypeSerialize key, Type valueType, ITypeSerialize value)
    {
        var keys = PrimitiveElements.For(keyType, key);
        var values = PrimitiveElements.For(valueType, value);
        if (keys == null || values == null)
            return null;
        return (PrimitiveEntries)Activator.CreateInstance(typeof(PrimitiveEntries<,>).MakeGenericType(keyType, valueType), keys, values);
    }

    /// <summary>Writes every entry: a key scope, then a value scope.</summary>
    public abstract bool TryWrite(IDictionary dictionary, WRStream w);

    /// <summary>Reads <paramref name="count"/> entries into the dictionary.</summary>
    public abstract bool TryRead(IDictionary dictionary, int count, WRStream w);
}

internal sealed class PrimitiveEntries<K, V> : PrimitiveEntries
{
    readonly PrimitiveElements<K> keys;
    readonly PrimitiveElements<V> values;
    // What each entry starts from, as the general path makes it (Help.Create).
    readonly K newKey = (K)Help.Create(typeof(K));
    readonly V newValue = (V)Help.Create(typeof(V));

    public PrimitiveEntries(PrimitiveElements keys, PrimitiveElements values)
    {
        this.keys = (PrimitiveElements<K>)keys;
        this.values = (PrimitiveElements<V>)values;
    }

    public override bool TryWrite(IDictionary dictionary, WRStream w)
    {
        if (dictionary is not Dictionary<K, V> entries)
            return false;
        if (entries.Count != 0)
            RLStream.CheckWriteDepth(w);
        foreach (var entry in entries)
        {
            keys.WriteElement(entry.Key, w);
            values.WriteElement(entry.Value, w);
        }
        return true;
    }

    public override bool TryRead(IDictionary dictionary, int count, WRStream w)
    {
        if (dictionary is not Dictionary<K, V> entries)
            return false;
        for (int i = 0; i < count; i++)
        {
            K key = keys.ReadElement(newKey, w);
            V value = values.ReadElement(newValue, w);
            if (key == null)
            {
                L.LogErrorFormat("{0}: an entry without key is left out", dictionary.GetType().Name);
                continue;
            }
            entries[key] = value;
        }
        return true;
    }
}
