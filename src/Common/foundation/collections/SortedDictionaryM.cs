using System.Collections;

/// <summary>
/// A sorted map that keeps several values per key, in the order they were added. <see cref="Count"/> counts
/// values, not keys; enumeration and <see cref="ForEach"/> visit keys in order, then each key's values.
/// </summary>
/// <remarks>A key with one value keeps it in its slot directly; a second value turns the slot into a list.</remarks>
public partial class SortedDictionaryM<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>>
{
    /// <summary>One key's values: <see cref="list"/> when it has more than one, else <see cref="value"/>.</summary>
    internal sealed class Slot
    {
        public TValue value;
        public List<TValue> list;
    }

    private readonly SortedDictionary<TKey, Slot> mList;

    public SortedDictionaryM()
    {
        mList = new SortedDictionary<TKey, Slot>();
    }

    public SortedDictionaryM(IComparer<TKey> comparer)
    {
        mList = new SortedDictionary<TKey, Slot>(comparer);
    }

    /// <summary>The number of values.</summary>
    public int Count { get; protected set; }

    /// <summary>Adds a value after the key's existing values.</summary>
    public void Add(TKey key, TValue value)
    {
        if (!mList.TryGetValue(key, out Slot slot))
        {
            mList.Add(key, new Slot { value = value });
        }
        else if (slot.list != null)
        {
            slot.list.Add(value);
        }
        else
        {
            slot.list = new List<TValue>(4) { slot.value, value };
            slot.value = default;
        }
        Count++;
    }

    /// <summary>Removes the key with all its values; answers how many values went (0 for an absent key).</summary>
    public int Remove(TKey key)
    {
        if (!mList.Remove(key, out Slot slot))
            return 0;
        int removed = slot.list != null ? slot.list.Count : 1;
        Count -= removed;
        return removed;
    }

    /// <summary>Removes the first value of the key equal to <paramref name="value"/> (default equality);
    /// answers whether one was removed. A key left without values is removed.</summary>
    public bool Remove(TKey key, TValue value)
    {
        if (!mList.TryGetValue(key, out Slot slot))
            return false;
        if (slot.list != null)
        {
            int index = slot.list.IndexOf(value);
            if (index < 0)
                return false;
            slot.list.RemoveAt(index);
            if (slot.list.Count == 0)
                mList.Remove(key);
        }
        else
        {
            // Matched by equality: two values that only share a hash code are different values.
            if (!EqualityComparer<TValue>.Default.Equals(slot.value, value))
                return false;
            mList.Remove(key);
        }
        Count--;
        return true;
    }

    /// <summary>Removes every key and value.</summary>
    public void Clear()
    {
        mList.Clear();
        Count = 0;
    }

    /// <summary>Calls <paramref name="func"/> for every key and value in order until it answers false.</summary>
    public void ForEach(Func<TKey, TValue, bool> func)
    {
        foreach (KeyValuePair<TKey, Slot> pair in mList)
        {
            List<TValue> list = pair.Value.list;
            if (list == null)
            {
                if (!func(pair.Key, pair.Value.value))
                    return;
                continue;
            }
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                if (!func(pair.Key, list[i]))
                    return;
            }
        }
    }

    /// <summary>An enumerator positioned before the first value; changing the map while it runs fails.</summary>
    public Enumerator GetEnumerator() => new Enumerator(this);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
