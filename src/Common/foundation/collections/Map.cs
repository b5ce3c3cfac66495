namespace XTools
{
    /// <summary>A hash map whose indexer read adds a new value under a missing key and returns it.</summary>
    public class Map<TKey, TValue> : Dictionary<TKey, TValue>
    {
        public Map()
        {
        }

        /// <summary>Read: the value, or a new one (see <see cref="NewValue{T}"/>) stored under the missing key.
        /// Write: replaces any value of the key.</summary>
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
