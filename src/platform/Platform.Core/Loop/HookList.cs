namespace Engine;

/// <summary>
/// Ordered list of behaviours for one per-frame hook. Removal clears the slot at once; additions during a pass
/// wait in a queue; both are applied at one point, the start of the next pass. No allocation once grown.
/// A behaviour's slot (-1 outside the list, -2 queued) is a field on it for the update list, which nearly every
/// behaviour joins; the other lists, which few join, keep the slots in a map of their own.
/// </summary>
internal sealed class HookList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private readonly List<Behaviour> _pending = new();
    private bool _iterating;
    private readonly HookKind _kind;
    private readonly Dictionary<Behaviour, int>? _slots;

    public HookList(HookKind kind)
    {
        _kind = kind;
        if (kind != HookKind.Update) _slots = new Dictionary<Behaviour, int>(ReferenceEqualityComparer.Instance);
    }

    public int Count => _count - _holes + _pending.Count;

    private int SlotOf(Behaviour b) =>
        _slots is null ? b._updateSlot : _slots.TryGetValue(b, out int slot) ? slot : -1;

    private void SetSlot(Behaviour b, int slot)
    {
        if (_slots is null) b._updateSlot = slot;
        else if (slot == -1) _slots.Remove(b);
        else _slots[b] = slot;
    }

    public void Add(Behaviour b)
    {
        if (SlotOf(b) != -1) return;
        if (_iterating)
        {
            SetSlot(b, -2);
            _pending.Add(b);
            return;
        }
        Append(b);
    }

    public void Remove(Behaviour b)
    {
        int slot = SlotOf(b);
        if (slot == -1) return;
        if (slot == -2)
        {
            _pending.Remove(b);
        }
        else
        {
            _items[slot] = null;
            _holes++;
        }
        SetSlot(b, -1);
    }

    public void Clear()
    {
        if (_slots is null)
        {
            for (int i = 0; i < _count; i++)
            {
                if (_items[i] is { } b) b._updateSlot = -1;
            }
            foreach (Behaviour b in _pending) b._updateSlot = -1;
        }
        else
        {
            _slots.Clear();
        }
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
        _pending.Clear();
    }

    /// <summary>Calls the hook on every behaviour in order; an exception is logged and the pass goes on.</summary>
    public void Run()
    {
        Apply();
        _iterating = true;
        try
        {
            int i = 0;
            while (i < _count)
            {
                // One try per pass, and the pass in a method of its own so that its index stays in a register
                // (EngineBenchmarks: inside the protected region it lived on the stack); after an exception the
                // pass goes on with the next behaviour.
                try
                {
                    i = RunFrom(i);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                    i = _cursor + 1;
                }
            }
        }
        finally
        {
            _iterating = false;
        }
    }

    // The slot being run, for the handler in Run.
    private int _cursor;

    /// <summary>Calls the hook from <paramref name="start"/> to the end; answers the end.</summary>
    private int RunFrom(int start)
    {
        Behaviour?[] items = _items;
        int count = _count;
        int i = start;
        switch (_kind)
        {
            case HookKind.Update:
                for (; i < count; i++)
                {
                    _cursor = i;
                    items[i]?.OnUpdate();
                }
                break;
            case HookKind.LateUpdate:
                for (; i < count; i++)
                {
                    _cursor = i;
                    items[i]?.OnLateUpdate();
                }
                break;
            default:
                for (; i < count; i++)
                {
                    _cursor = i;
                    items[i]?.OnGui();
                }
                break;
        }
        return i;
    }

    private void Apply()
    {
        if (_holes > 0)
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                Behaviour? b = _items[r];
                if (b is null) continue;
                _items[w] = b;
                if (w != r) SetSlot(b, w);
                w++;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }
        if (_pending.Count > 0)
        {
            foreach (Behaviour b in _pending) Append(b);
            _pending.Clear();
        }
    }

    private void Append(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        SetSlot(b, _count);
        _items[_count++] = b;
    }
}
