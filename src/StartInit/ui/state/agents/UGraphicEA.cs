/*
 * Saves a graphic's raycast flag in a state entry and restores it on Set; the graphic's look is
 * not touched.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Turns a graphic's pointer hits on or off (<see cref="ElementStateData.isEnable"/>).</summary>
public class UGraphicEA : TTTEA<Graphic>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var graphic = TargetOf(element);
        if (graphic != null) sd.isEnable = graphic.RaycastTarget;
    }

    public override void Set(StateRoot self, Element element, int index)
    {
        // A missing graphic or entry makes this a no-op.
        if (TryGet(element, index, out var graphic, out var sd))
            graphic.RaycastTarget = sd.isEnable;
    }
}
