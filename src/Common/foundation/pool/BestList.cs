using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Collections;

namespace XTools;

/// <summary>
/// A growable array list that exposes its buffer (<see cref="buff"/>) and skips the checks of an
/// ordinary list: the indexer is checked only against the buffer length, removals leave stale
/// elements in the vacated slots, and enumeration does not detect changes.
/// </summary>
public partial class BestList<T> : IList<T>
{
    private const int _defaultCapacity = 4;
    private static readonly T[] _emptyArray = new T[0];

    private T[] _items;
    private int _size;

    public BestList()
    {
        _items = _emptyArray;
    }

    public BestList(int capacity)
    {
        _items = capacity == 0 ? _emptyArray : new T[capacity];
    }

    /// <summary>The buffer length. Setting it below <see cref="Count"/> is not allowed.</summary>
    public int Capacity
    {
        get => _items.Length;
        set
        {
            if (value == _items.Length) return;
            if (value <= 0)
            {
                _items = _emptyArray;
                return;
            }
            var items = new T[value];
            if (_size > 0) System.Array.Copy(_items, 0, items, 0, _size);
            _items = items;
        }
    }

    /// <summary>Grows the capacity to the value when it is smaller; never shrinks.</summary>
    public int minCapacity
    {
        set
        {
            if (_items.Length < value) Capacity = value;
        }
    }

    public int Count => _size;

    /// <summary>The buffer itself; slots from <see cref="Count"/> on may hold stale elements.</summary>
    public T[] buff => _items;

    bool ICollection<T>.IsReadOnly => false;

    public T this[int index]
    {
        get => _items[index];
        set => _items[index] = value;
    }

    public void Add(T item)
    {
        if (_size == _items.Length) EnsureCapacity(_size + 1);
        // The buffer is always made here as exactly T[], so the store needs neither the array-type check of a
        // reference element nor a bounds check after the capacity test (FrameListBench: the check was a tenth
        // of a tick).
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_items), _size++) = item;
    }

    /// <summary>
    /// Appends like <see cref="Add"/>, but leaves the slot alone when it already holds the element: a list refilled
    /// in the same order as last time (its old elements left in place) then stores nothing.
    /// </summary>
    internal void AddOver(T item)
    {
        if (_size == _items.Length) EnsureCapacity(_size + 1);
        ref T slot = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_items), _size++);
        if (typeof(T).IsValueType || !ReferenceEquals(slot, item)) slot = item;
    }

    /// <summary>Appends without testing the capacity: the caller guarantees room.</summary>
    public void AddNoCheck(T item)
    {
        _items[_size++] = item;
    }

    public void AddRange(IEnumerable<T> collection) => InsertRange(_size, collection);

    /// <summary>Sets the count without clearing or filling any slot.</summary>
    public void ResetSize(int size)
    {
        EnsureCapacity(size);
        _size = size;
    }

    /// <summary>Removes the last element and answers its slot, which still holds it.</summary>
    public ref T Pop()
    {
        --_size;
        return ref _items[_size];
    }

    public void Insert(int index, T item)
    {
        if (_size == _items.Length) EnsureCapacity(_size + 1);
        if (index < _size) System.Array.Copy(_items, index, _items, index + 1, _size - index);
        _items[index] = item;
        ++_size;
    }

    public void InsertRange(int index, IEnumerable<T> collection)
    {
        if (collection is ICollection<T> c)
        {
            int count = c.Count;
            if (count <= 0) return;
            EnsureCapacity(_size + count);
            if (index < _size) System.Array.Copy(_items, index, _items, index + count, _size - index);
            if (ReferenceEquals(this, c))
            {
                System.Array.Copy(_items, 0, _items, index, index);
                System.Array.Copy(_items, index + count, _items, index * 2, _size - index);
            }
            else
            {
                c.CopyTo(_items, index);
            }
            _size += count;
            return;
        }

        if (index < _size)
        {
            foreach (var item in collection)
                Insert(index++, item);
        }
        else
        {
            foreach (var item in collection)
                Add(item);
        }
    }

    public bool Remove(T item)
    {
        int index = IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    /// <summary>Removes one element; the vacated last slot is not cleared.</summary>
    public void RemoveAt(int index)
    {
        --_size;
        if (index < _size) System.Array.Copy(_items, index + 1, _items, index, _size - index);
    }

    /// <summary>Removes a range; the vacated slots are not cleared.</summary>
    public void RemoveRange(int index, int count)
    {
        if (count <= 0) return;
        _size -= count;
        if (index < _size) System.Array.Copy(_items, index + count, _items, index, _size - index);
    }

    /// <summary>Removes every matching element and answers how many; clears the vacated slots of reference types.</summary>
    public int RemoveAll(System.Predicate<T> match)
    {
        int free = 0;
        while (free < _size && !match(_items[free])) ++free;
        if (free >= _size) return 0;

        int current = free + 1;
        while (current < _size)
        {
            while (current < _size && match(_items[current])) ++current;
            if (current < _size) _items[free++] = _items[current++];
        }

        if (!typeof(T).IsValueType) System.Array.Clear(_items, free, _size - free);
        int removed = _size - free;
        _size = free;
        return removed;
    }

    public void Clear()
    {
        if (!typeof(T).IsValueType && _size > 0) System.Array.Clear(_items, 0, _size);
        _size = 0;
    }

    public T[] ToArray()
    {
        if (_size == 0) return _emptyArray;
        var array = new T[_size];
        System.Array.Copy(_items, 0, array, 0, _size);
        return array;
    }

    /// <summary>Shrinks the buffer to the count when less than 90% of it is used.</summary>
    public void TrimExcess()
    {
        if (_size < (int)(_items.Length * 0.9)) Capacity = _size;
    }

    public Enumerator GetEnumerator() => new Enumerator(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => new Enumerator(this);

    IEnumerator IEnumerable.GetEnumerator() => throw new System.NotImplementedException();

    private void EnsureCapacity(int min)
    {
        if (_items.Length >= min) return;
        int capacity;
        if (_items.Length == 0) capacity = _defaultCapacity;
        else if ((_items.Length & (1 << 30)) != 0) capacity = int.MaxValue;
        else capacity = _items.Length * 2;
        if (capacity < min) capacity = min;
        Capacity = capacity;
    }
}
