namespace Network.Protocol;

/// <summary>A table of values under 1-based keys, handed out in order of first appearance.</summary>
public class RefTable<T>
{
    List<T> values;
    int index;
    // First key of each value, so that a writer finds a repeated value without a scan. Filled lazily from the
    // values put since the last lookup, so a reader (which never looks up by value) pays no hashing.
    readonly Dictionary<T, int> _keys = new();
    int _indexed;
    // An entry replaced by another value: the index may be stale, so lookups scan until the next clear.
    bool _replaced;

    public RefTable() => init();

    public void init()
    {
        values = new List<T>();
        _keys.Clear();
        _indexed = 0;
        _replaced = false;
        index = 0;
    }

    public void destroy() => values = null;

    public void Clear()
    {
        values.Clear();
        _keys.Clear();
        _indexed = 0;
        _replaced = false;
        index = 0;
    }

    public int incrementAndGet() => ++index;

    /// <summary>Position of the first equal value + 1, or -1.</summary>
    public int getKey(T value)
    {
        if (value == null || _replaced) return Scan(value);
        while (_indexed < values.Count)
        {
            var v = values[_indexed++];
            if (v != null) _keys.TryAdd(v, _indexed);
        }
        return _keys.TryGetValue(value, out int key) ? key : -1;
    }

    int Scan(T value)
    {
        int i = values.IndexOf(value);
        return i < 0 ? -1 : i + 1;
    }

    /// <summary>The value under the key; default beyond the table.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A key below 1.</exception>
    public T getValue(int key)
    {
        if (key < 1) throw new ArgumentOutOfRangeException(nameof(key));
        return key > values.Count ? default : values[key - 1];
    }

    public void put(int key, T value)
    {
        if (key < 1) throw new ArgumentOutOfRangeException(nameof(key));
        if (key <= values.Count)
        {
            if (key <= _indexed && !EqualityComparer<T>.Default.Equals(values[key - 1], value)) _replaced = true;
            values[key - 1] = value;
        }
        else
        {
            while (values.Count < key - 1) values.Add(default);
            values.Add(value);
        }
    }
}
