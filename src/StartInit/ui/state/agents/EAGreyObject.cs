/*
 * Records whether a grey object is enabled in a state entry, and applies that flag again when the
 * state is set.
 */
namespace Kp.UI.State;

/// <summary>Enables or disables a <see cref="GreyObject"/> (<see cref="ElementStateData.isEnable"/>).</summary>
public class EAGreyObject : TTTEA<GreyObject>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var grey = TargetOf(element);
        // With no target the entry's flag is kept, not reset to false.
        if (grey != null) sd.isEnable = grey.Enabled;
    }

    public override void Set(StateRoot self, Element element, int index)
    {
        if (TryGet(element, index, out var grey, out var sd))
            grey.Enabled = sd.isEnable;
    }
}
