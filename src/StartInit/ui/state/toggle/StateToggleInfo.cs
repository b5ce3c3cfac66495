using XTools;

namespace Kp.UI.State;

/// <summary>
/// A radio group of state roots built at run time: <see cref="Init"/> binds the clicks of every root of
/// <see cref="list"/> (twice when called twice); it keeps no record of its listeners.
/// </summary>
public class StateToggleInfo
{
    public List<StateRoot> list = new();
    public Action<StateRoot, int> OnSelectChange;
    public Func<StateRoot, int, bool> OnPreChange;

    public int Select
    {
        get => ToggleSelection.Get(list);
        set => ToggleSelection.Set(list, value, OnSelectChange);
    }

    public StateRoot SelectObj
    {
        get
        {
            int i = Select;
            return i < 0 ? null : list[i];
        }
        set => Select = value == null ? -1 : list.IndexOf(value);
    }

    public void Init()
    {
        for (int i = 0; i < list.Count; i++)
        {
            var root = list[i];
            if (!root) continue;
            var bound = new Pair<StateRoot, int>(root, i);
            root.onClick.AddListener(() => OnClick(bound));
        }
    }

    void OnClick(Pair<StateRoot, int> bound)
    {
        int i = ToggleSelection.IndexOf(list, bound);
        if (i < 0) return;
        var sr = bound.first;
        if (sr.StateIndex == 1) return;
        if (OnPreChange != null && !OnPreChange(sr, i)) return;
        Select = i;
    }
}
