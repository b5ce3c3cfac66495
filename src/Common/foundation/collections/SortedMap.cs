namespace XTools
{
    /// <summary>A sorted (tree) map whose indexer read adds a new value under a missing key and returns it.</summary>
    public class SortedMap<TKey, TValue> : SortedDictionary<TKey, TValue>
    {
        public SortedMap()
        {
        }

        public SortedMap(IComparer<TKey> comparer) : base(comparer)
        {
        }

        public SortedMap(IDictionary<TKey, TValue> dic) : base(dic)
        {
        }

        public SortedMap(IDictionary<TKey, TValue> dic, IComparer<TKey> comparer) : base(dic, comparer)
        {
        }

        /// <summary>Read: the value, or a new one stored under the missing key. Write: replaces any value of the key.</summary>
        public new TValue this[TKey key]
        {
            get
            {
                if (TryGetValue(key, out TValue value))
                    return value;
                value = NewValue<TValue>.Create();
                Add(key, value);
                return value;
            }
            set
            {
                Remove(key);
                Add(key, value);
            }
        }
    }
}
