using Engine;
using XTools;

namespace Kp.UI.State;

/// <summary>
/// Turns the state roots of <see cref="list"/> into a radio group driven by their clicks: a root in state 1 is
/// selected, in state 0 not. <see cref="OnToggleClick"/> sees every click; <see cref="OnPreChange"/> may veto a
/// selection; <see cref="OnSelectChange"/> follows each new one. Main thread only.
/// </summary>
public class StateToggle : Behaviour
{
    public int startSelect;
    public bool startSetUp = true;
    public List<StateRoot> list = new();
    public Action<StateRoot, int> OnSelectChange;
    public Func<StateRoot, int, bool> OnPreChange;
    public Action<StateRoot, int> OnToggleClick;
    /// <summary>The listener this group added to each root's <see cref="StateRoot.onClick"/>.</summary>
    public Dictionary<StateRoot, Action> callbacks = new();

    /// <summary>The index of the first root in state 1, or -1; setting it selects that root alone.</summary>
    public int Select
    {
        get => ToggleSelection.Get(list);
        set => ToggleSelection.Set(list, value, OnSelectChange);
    }

    /// <summary>The selected root or none; setting a root outside the group deselects every root.</summary>
    public StateRoot SelectObj
    {
        get
        {
            int i = Select;
            return i < 0 ? null : list[i];
        }
        set => Select = value == null ? -1 : list.IndexOf(value);
    }

    protected override void OnFirstRun()
    {
        if (startSetUp)
            Select = startSelect;
        AddAllCallbacks();
    }

    protected override void OnDestroyed() => RemoveAllCallbacks();

    /// <summary>Binds every root of <see cref="list"/> again, each with its index now.</summary>
    public void Init() => AddAllCallbacks();

    public void AddStateRoot(StateRoot sr)
    {
        AddCallback(sr, list.Count);
        list.Add(sr);
    }

    public void AddRangeStateRoots(List<StateRoot> srs)
    {
        int start = list.Count;
        for (int k = 0; k < srs.Count; k++)
            AddCallback(srs[k], start + k);
        list.AddRange(srs);
    }

    /// <summary>Unbinds and removes <paramref name="sr"/>; the roots behind it are bound again with their new
    /// indices, so a click still selects the root it was made on.</summary>
    public void RemoveStateRoot(StateRoot sr)
    {
        if (sr != null && callbacks.Remove(sr, out var listener))
            sr.onClick.RemoveListener(listener);
        int at = list.IndexOf(sr);
        if (at < 0) return;
        list.RemoveAt(at);
        for (int i = at; i < list.Count; i++)
            AddCallback(list[i], i);
    }

    public bool Contains(StateRoot sr) => list.Contains(sr);

    public List<StateRoot> GetAllToggle() => new(list);

    /// <summary>Unbinds every root, puts the ones not in state 0 into it and empties the group.</summary>
    public void Clear()
    {
        RemoveAllCallbacks();
        for (int i = 0; i < list.Count; i++)
        {
            var root = list[i];
            if (root && root.CurrentState != 0)
                root.CurrentState = 0;
        }
        callbacks.Clear();
        list.Clear();
    }

    void AddAllCallbacks()
    {
        for (int i = 0; i < list.Count; i++)
            AddCallback(list[i], i);
    }

    void AddCallback(StateRoot sr, int index)
    {
        if (!sr) return;
        var bound = new Pair<StateRoot, int>(sr, index);
        Action listener = () => OnClick(bound);
        sr.onClick.AddListener(listener);
        if (callbacks.TryGetValue(sr, out var old))
            sr.onClick.RemoveListener(old);
        callbacks[sr] = listener;
    }

    void RemoveAllCallbacks()
    {
        foreach (var entry in callbacks)
            if (entry.Key) entry.Key.onClick.RemoveListener(entry.Value);
        callbacks.Clear();
    }

    void OnClick(Pair<StateRoot, int> bound)
    {
        int i = ToggleSelection.IndexOf(list, bound);
        if (i < 0) return;
        var sr = bound.first;
        OnToggleClick?.Invoke(sr, i);
        if (sr.StateIndex == 1) return;
        if (OnPreChange != null && !OnPreChange(sr, i)) return;
        Select = i;
    }
}
