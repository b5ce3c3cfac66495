namespace XTools
{
    /// <summary>A hash map from a key to the list of its values.</summary>
    public class Multimap<K, V> : Dictionary<K, List<V>>
    {
        public Dictionary<K, List<V>> dictionary => this;

        /// <summary>Appends the value to the key's list (made when missing); answers the list's count.</summary>
        public int Add(K key, V value)
        {
            if (!TryGetValue(key, out List<V> list))
            {
                list = new List<V>();
                Add(key, list);
            }
            list.Add(value);
            return list.Count;
        }
    }
}
