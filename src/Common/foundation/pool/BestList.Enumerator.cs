/*
 * Gives foreach a struct cursor over the list's buffer. MoveNext reads the list's size and buffer
 * afresh on each call, so it follows a buffer replaced by growth, while Current keeps the copy
 * taken at that step.
 */
using System.Collections;

namespace XTools;

public partial class BestList<T>
{
    /// <summary>Walks the live elements; changes made meanwhile are not detected.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private BestList<T> list;
        private int index;
        private T current;

        internal Enumerator(BestList<T> list)
        {
            this.list = list;
            index = 0;
            current = default;
        }

        public T Current => current;

        object IEnumerator.Current => current;

        public bool MoveNext()
        {
            if (index < list._size)
            {
                current = list._items[index];
                ++index;
                return true;
            }
            current = default;
            // Parks the index past the end: with 3 elements it becomes 4.
            index = list._size + 1;
            return false;
        }

        public void Reset()
        {
            index = 0;
            current = default;
        }

        public void Dispose() { }
    }
}
