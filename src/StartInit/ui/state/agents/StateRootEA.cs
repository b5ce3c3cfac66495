namespace Kp.UI.State;

/// <summary>Switches a nested state root to state <see cref="ElementStateData.intValue"/> when it is in another state.</summary>
public class StateRootEA : TTTEA<StateRoot>
{
    // Roots that drive each other in a cycle would otherwise switch without end.
    const int MaxNesting = 32;
    static int s_nesting;

    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var root = TargetOf(element);
        if (root != null) sd.intValue = root.StateIndex;
    }

    public override void Set(StateRoot self, Element element, int index)
    {
        if (!TryGet(element, index, out var root, out var sd)) return;
        if (sd.intValue == root.StateIndex) return;
        if (s_nesting >= MaxNesting)
        {
            Log.Error("element:{0} index:{1} nested state roots switch each other in a cycle!", element.type_key, index);
            return;
        }
        ++s_nesting;
        try
        {
            root.SetCurrentState(sd.intValue, true);
        }
        finally
        {
            --s_nesting;
        }
    }
}
