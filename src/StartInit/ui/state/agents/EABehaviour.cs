/*
 * Copies a component's enabled flag into a state entry on Init and back onto the component on Set,
 * in one step.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Enables or disables a component (<see cref="ElementStateData.isEnable"/>).</summary>
public class EABehaviour : TTTEA<Behaviour>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var behaviour = TargetOf(element);
        if (behaviour != null) sd.isEnable = behaviour.Enabled;
    }

    public override void Set(StateRoot self, Element element, int index)
    {
        // When the target or the entry is missing, the flag stays as it is.
        if (TryGet(element, index, out var behaviour, out var sd))
            behaviour.Enabled = sd.isEnable;
    }
}
