/*
 * Searches, copies, reverses and sorts the list's buffer, mostly through System.Array, with
 * default ranges taken from _size so that stale slots past the count stay out. Overloads that take
 * a range pass it on without comparing it with the count, so the caller must keep it within the
 * live elements. BinarySearch relies on the range already being sorted by the same comparer.
 */
namespace XTools;

public partial class BestList<T>
{
    public bool Contains(T item) => _size != 0 && IndexOf(item) >= 0;

    public int IndexOf(T item) => System.Array.IndexOf(_items, item, 0, _size);

    public int IndexOf(T item, int index) => System.Array.IndexOf(_items, item, index, _size - index);

    public int IndexOf(T item, int index, int count) => System.Array.IndexOf(_items, item, index, count);

    /// <summary>
    /// An empty list answers here, because a start index of -1 would be out of range for a buffer
    /// that still has slots.
    /// </summary>
    public int LastIndexOf(T item) => _size == 0 ? -1 : System.Array.LastIndexOf(_items, item, _size - 1, _size);

    /// <summary>Searches the index+1 elements that end at <paramref name="index"/>.</summary>
    public int LastIndexOf(T item, int index) => _size == 0 ? -1 : System.Array.LastIndexOf(_items, item, index, index + 1);

    public int LastIndexOf(T item, int index, int count) => _size == 0 ? -1 : System.Array.LastIndexOf(_items, item, index, count);

    public T Find(System.Predicate<T> match)
    {
        for (int i = 0; i < _size; ++i)
            if (match(_items[i])) return _items[i];
        // A default result can also be a matching element, such as 0 in a list of int; FindIndex
        // tells the two apart.
        return default;
    }

    public T FindLast(System.Predicate<T> match)
    {
        for (int i = _size - 1; i >= 0; --i)
            if (match(_items[i])) return _items[i];
        return default;
    }

    public int FindIndex(System.Predicate<T> match) => FindIndex(0, _size, match);

    public int FindIndex(int startIndex, System.Predicate<T> match) => FindIndex(startIndex, _size - startIndex, match);

    public int FindIndex(int startIndex, int count, System.Predicate<T> match)
    {
        int end = startIndex + count;
        for (int i = startIndex; i < end; ++i)
            if (match(_items[i])) return i;
        return -1;
    }

    /// <summary>
    /// On an empty list this passes start -1 and count 0, so the loop never runs and the result is
    /// -1.
    /// </summary>
    public int FindLastIndex(System.Predicate<T> match) => FindLastIndex(_size - 1, _size, match);

    public int FindLastIndex(int startIndex, System.Predicate<T> match) => FindLastIndex(startIndex, startIndex + 1, match);

    public int FindLastIndex(int startIndex, int count, System.Predicate<T> match)
    {
        // The end is exclusive: start 4 with count 3 gives 1, so slots 4, 3 and 2 are tested.
        int end = startIndex - count;
        for (int i = startIndex; i > end; --i)
            if (match(_items[i])) return i;
        return -1;
    }

    public bool Exists(System.Predicate<T> match) => FindIndex(match) != -1;

    public bool TrueForAll(System.Predicate<T> match)
    {
        for (int i = 0; i < _size; ++i)
            if (!match(_items[i])) return false;
        // An empty list also answers true, since no element fails the test.
        return true;
    }

    /// <summary>-1 for a negative index; otherwise as <see cref="System.Array.BinarySearch(System.Array, int, int, object)"/>.</summary>
    public int BinarySearch(int index, int count, T item, IComparer<T> comparer)
    {
        if (index < 0) return -1;
        // A missing item gives the bitwise complement of its insertion point: looking for 5 in 2,
        // 4, 7 gives ~2, which is -3.
        return System.Array.BinarySearch(_items, index, count, item, comparer);
    }

    public int BinarySearch(T item) => BinarySearch(0, _size, item, null);

    public int BinarySearch(T item, IComparer<T> comparer) => BinarySearch(0, _size, item, comparer);

    public void CopyTo(T[] array) => CopyTo(array, 0);

    /// <summary>
    /// Copies the live elements only; the target needs room for Count elements from arrayIndex on.
    /// </summary>
    public void CopyTo(T[] array, int arrayIndex) => System.Array.Copy(_items, 0, array, arrayIndex, _size);

    public void CopyTo(int index, T[] array, int arrayIndex, int count) => System.Array.Copy(_items, index, array, arrayIndex, count);

    public void Reverse() => Reverse(0, _size);

    public void Reverse(int index, int count)
    {
        if (count > 1) System.Array.Reverse(_items, index, count);
    }

    public void Sort() => Sort(0, _size, null);

    public void Sort(IComparer<T> comparer) => Sort(0, _size, comparer);

    /// <summary>The platform's unstable sort over the range.</summary>
    public void Sort(int index, int count, IComparer<T> comparer)
    {
        // Equal elements may change their relative order; a range of one or none returns before
        // its arguments are checked.
        if (count > 1) System.Array.Sort(_items, index, count, comparer);
    }
}
