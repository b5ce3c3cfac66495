namespace XTools;

/// <summary>Static helpers: bits, collection comparison with callbacks, arrays (this file).</summary>
public static partial class Utility
{
    /// <summary>Whether bit <paramref name="pos"/> (modulo 32) of <paramref name="value"/> is set.</summary>
    public static bool GetBitValue(int value, int pos) => (value & (1 << pos)) != 0;

    /// <summary>Calls <paramref name="onchange"/> (bit, new state) for each bit from 0 to 31 that differs.</summary>
    public static void OnBitChange(int oldValue, int newValue, Action<int, bool> onchange)
    {
        if (oldValue == newValue)
            return;
        int diff = oldValue ^ newValue;
        for (int bit = 0; bit < 32; bit++)
        {
            if ((diff & (1 << bit)) != 0)
                onchange(bit, (newValue & (1 << bit)) != 0);
        }
    }

    /// <summary>
    /// Compares a new set <paramref name="t1"/> with an old one <paramref name="t2"/>: <paramref name="common"/> for
    /// the elements of both, then <paramref name="addnew"/> for those only new, then <paramref name="remove"/> for
    /// those only old, each in its set's order. A null callback with elements to report is a null-reference error.
    /// </summary>
    public static void Compare<T>(HashSet<T> t1, HashSet<T> t2, Action<T> common, Action<T> addnew, Action<T> remove)
        => CompareSets(t1, t2, common, addnew, remove);

    /// <summary>The list form of <see cref="Compare{T}(HashSet{T}, HashSet{T}, Action{T}, Action{T}, Action{T})"/>;
    /// membership is tested by linear search.</summary>
    public static void Compare<T>(List<T> t1, List<T> t2, Action<T> common, Action<T> addnew, Action<T> remove)
        => CompareSets(t1, t2, common, addnew, remove);

    // Membership goes through the collection's own Contains: hashed for a set, a linear search for a list.
    private static void CompareSets<T>(ICollection<T> t1, ICollection<T> t2, Action<T> common, Action<T> addnew, Action<T> remove)
    {
        var commons = new List<T>();
        var added = new List<T>();
        foreach (T item in t1)
            (t2.Contains(item) ? commons : added).Add(item);
        var removed = new List<T>();
        foreach (T item in t2)
        {
            if (!t1.Contains(item))
                removed.Add(item);
        }
        Report(commons, common);
        Report(added, addnew);
        Report(removed, remove);
    }

    private static void Report<T>(List<T> items, Action<T> callback)
    {
        foreach (T item in items)
            callback(item);
    }

    /// <summary>
    /// The dictionary form, by key: <paramref name="common"/> receives ((key, value in t1), (key, value in t2)),
    /// <paramref name="addnew"/> and <paramref name="remove"/> a key-value pair. A null callback is skipped.
    /// </summary>
    public static void Compare<K, V>(Dictionary<K, V> t1, Dictionary<K, V> t2,
        Action<Pair<KeyValuePair<K, V>, KeyValuePair<K, V>>> common,
        Action<KeyValuePair<K, V>> addnew,
        Action<KeyValuePair<K, V>> remove)
    {
        List<Pair<KeyValuePair<K, V>, KeyValuePair<K, V>>> commons = common != null ? new() : null;
        List<KeyValuePair<K, V>> added = addnew != null ? new() : null;
        List<KeyValuePair<K, V>> removed = remove != null ? new() : null;
        if (commons != null || added != null)
        {
            foreach (KeyValuePair<K, V> pair in t1)
            {
                if (t2.TryGetValue(pair.Key, out V old))
                    commons?.Add(new Pair<KeyValuePair<K, V>, KeyValuePair<K, V>>(pair, new KeyValuePair<K, V>(pair.Key, old)));
                else
                    added?.Add(pair);
            }
        }
        if (removed != null)
        {
            foreach (KeyValuePair<K, V> pair in t2)
            {
                if (!t1.ContainsKey(pair.Key))
                    removed.Add(pair);
            }
        }
        if (commons != null) Report(commons, common);
        if (added != null) Report(added, addnew);
        if (removed != null) Report(removed, remove);
    }

    /// <summary><paramref name="onadd"/> for each entry of <paramref name="news"/> whose key <paramref name="olds"/>
    /// lacks, then <paramref name="onsub"/> for each key of <paramref name="olds"/> that <paramref name="news"/> lacks.</summary>
    public static void SetAddOrSub<K, V>(HashSet<K> olds, Dictionary<K, V> news, Action<K, V> onadd, Action<K> onsub)
    {
        foreach (KeyValuePair<K, V> pair in news)
        {
            if (!olds.Contains(pair.Key))
                onadd(pair.Key, pair.Value);
        }
        foreach (K key in olds)
        {
            if (!news.ContainsKey(key))
                onsub(key);
        }
    }

    /// <summary>A uniformly chosen entry; false with defaults for an empty dictionary.</summary>
    public static bool RandomDictionary<K, V>(Dictionary<K, V> dic, out K key, out V value)
    {
        if (dic.Count == 0)
        {
            key = default;
            value = default;
            return false;
        }
        int n = Random.Shared.Next(dic.Count);
        foreach (KeyValuePair<K, V> pair in dic)
        {
            if (n-- == 0)
            {
                key = pair.Key;
                value = pair.Value;
                return true;
            }
        }
        key = default;
        value = default;
        return false;
    }

    /// <summary>Replaces the array by a new one without the element at <paramref name="index"/>; false for an
    /// index outside it.</summary>
    public static bool ArrayRemove<T>(ref T[] array, int index)
    {
        if (index < 0 || index >= array.Length)
            return false;
        var result = new T[array.Length - 1];
        Array.Copy(array, 0, result, 0, index);
        Array.Copy(array, index + 1, result, index, array.Length - index - 1);
        array = result;
        return true;
    }

    public static void Swap<T>(ref T x, ref T y) => (x, y) = (y, x);
}
