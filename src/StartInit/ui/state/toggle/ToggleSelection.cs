using XTools;

namespace Kp.UI.State;

/// <summary>The radio-group rules shared by <see cref="StateToggle"/> and <see cref="StateToggleInfo"/>: state 1 is selected.</summary>
internal static class ToggleSelection
{
    /// <summary>The index of the first root in state 1, or -1.</summary>
    public static int Get(List<StateRoot> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var root = list[i];
            if (root && root.StateIndex == 1) return i;
        }
        return -1;
    }

    /// <summary>Deselects every root but <paramref name="value"/>, then selects that one (calling
    /// <paramref name="onSelectChange"/>) when it was not selected; an index outside the list deselects all.</summary>
    public static void Set(List<StateRoot> list, int value, Action<StateRoot, int> onSelectChange)
    {
        StateRoot chosen = null;
        for (int i = 0; i < list.Count; i++)
        {
            var root = list[i];
            if (i == value)
            {
                chosen = root;
                continue;
            }
            if (root && root.StateIndex != 0)
                root.SetCurrentState(0, true);
        }
        if (!chosen || chosen.StateIndex == 1)
            return;
        chosen.SetCurrentState(1, true);
        onSelectChange?.Invoke(chosen, value);
    }

    /// <summary>
    /// The index a click of <paramref name="bound"/> stands for: the bound index while the root is still there,
    /// else the root's index now (roots behind a removed one moved up), or -1 when it left the group.
    /// </summary>
    public static int IndexOf(List<StateRoot> list, Pair<StateRoot, int> bound)
    {
        int i = bound.second;
        if ((uint)i < (uint)list.Count && ReferenceEquals(list[i], bound.first)) return i;
        return list.IndexOf(bound.first);
    }
}
