namespace XTools
{
    /// <summary>A map per key type: the entry of type T holds a <see cref="Map{T, V}"/>.</summary>
    public class MultKeyMap<V> : Dictionary<Type, object>
    {
        /// <summary>The map of key type T; a missing one is made when <paramref name="iscreate"/> is set, else null.
        /// Null when the stored map is of another type.</summary>
        public Map<T, V> Get<T>(bool iscreate)
        {
            if (TryGetValue(typeof(T), out object stored))
                return stored as Map<T, V>;
            if (!iscreate)
                return null;
            var map = new Map<T, V>();
            Add(typeof(T), map);
            return map;
        }

        /// <summary>Adds to the map of key type T; a key already there fails as a map's add does.</summary>
        public void Add<T>(T key, V value) => Get<T>(true).Add(key, value);

        public bool TryGetValue<T>(out Map<T, V> dic)
        {
            dic = Get<T>(false);
            return dic != null;
        }

        /// <summary>Removes the maps of all key types.</summary>
        public void RemoveAll() => Clear();
    }
}
