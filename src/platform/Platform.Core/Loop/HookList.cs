namespace Engine;

/// <summary>
/// Ordered list of behaviours for one per-frame hook. Removal clears the slot at once; additions during a pass
/// wait in a queue; both are applied at one point, the start of the next pass. No allocation once grown.
/// </summary>
internal sealed class HookList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private readonly List<Behaviour> _pending = new();
    private bool _iterating;
    private readonly HookKind _kind;

    public HookList(HookKind kind) => _kind = kind;

    public int Count => _count - _holes + _pending.Count;

    private ref int Slot(Behaviour b)
    {
        switch (_kind)
        {
            case HookKind.Update: return ref b._updateSlot;
            case HookKind.LateUpdate: return ref b._lateSlot;
            default: return ref b._guiSlot;
        }
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot != -1) return;
        if (_iterating)
        {
            slot = -2;
            _pending.Add(b);
            return;
        }
        Append(b, ref slot);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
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
        slot = -1;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is { } b) Slot(b) = -1;
        }
        foreach (Behaviour b in _pending) Slot(b) = -1;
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
                Slot(b) = w;
                w++;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }
        if (_pending.Count > 0)
        {
            foreach (Behaviour b in _pending)
            {
                ref int slot = ref Slot(b);
                slot = -1;
                Append(b, ref slot);
            }
            _pending.Clear();
        }
    }

    private void Append(Behaviour b, ref int slot)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = b;
    }
}
