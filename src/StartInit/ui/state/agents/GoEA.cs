/*
 * Keeps a scene object's own active flag in a state entry; a component as target stands for its
 * scene object, through TargetOf.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Shows or hides a scene object (<see cref="ElementStateData.isEnable"/>).</summary>
public class GoEA : TTTEA<SceneObject>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var go = TargetOf(element);
        // ActiveSelf ignores inactive parents, matching what SetActive writes.
        if (go != null) sd.isEnable = go.ActiveSelf;
    }

    public override void Set(StateRoot self, Element element, int index)
    {
        if (TryGet(element, index, out var go, out var sd))
            go.SetActive(sd.isEnable);
    }
}
