/*
 * Flattens the map's slots into one sequence of pairs. MoveNext steps the sorted dictionary's own
 * enumerator from key to key and, where a slot holds a list, an index through that list;
 * current_index records which of the two moves next.
 */
using System.Collections;

public partial class SortedDictionaryM<TKey, TValue>
{
    /// <summary>Walks every (key, value) in key order, then in the order of each key's values.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private SortedDictionaryM<TKey, TValue> Dic;
        /// <summary>
        /// A mutable struct: were this field readonly, MoveNext would advance a copy.
        /// </summary>
        private SortedDictionary<TKey, Slot>.Enumerator enumerator;
        private KeyValuePair<TKey, TValue> CurrentItor;

        // -2: advance to the next key; -1: at a key whose list is not entered yet; 0 and up: index in the list.
        private int current_index;

        internal Enumerator(SortedDictionaryM<TKey, TValue> dic)
        {
            Dic = dic;
            enumerator = dic.mList.GetEnumerator();
            CurrentItor = default;
            current_index = -2;
        }

        public KeyValuePair<TKey, TValue> Current => CurrentItor;

        object IEnumerator.Current => CurrentItor;

        public bool MoveNext()
        {
            // Goes round again only when a list is used up, to try the next key.
            while (true)
            {
                if (current_index == -2)
                {
                    if (!enumerator.MoveNext())
                        return false;
                    current_index = -1;
                }
                KeyValuePair<TKey, Slot> pair = enumerator.Current;
                List<TValue> list = pair.Value.list;
                // A single value lies in the slot itself, so the key is finished at once.
                if (list == null)
                {
                    CurrentItor = new KeyValuePair<TKey, TValue>(pair.Key, pair.Value.value);
                    current_index = -2;
                    return true;
                }
                // Moves from -1 to 0 when the list is entered.
                current_index++;
                if (current_index < list.Count)
                {
                    CurrentItor = new KeyValuePair<TKey, TValue>(pair.Key, list[current_index]);
                    return true;
                }
                current_index = -2;
            }
        }

        public void Reset()
        {
            enumerator.Dispose();
            // A fresh enumerator, taken from the map's present content.
            enumerator = Dic.mList.GetEnumerator();
            CurrentItor = default;
            current_index = -2;
        }

        public void Dispose() => enumerator.Dispose();
    }
}
