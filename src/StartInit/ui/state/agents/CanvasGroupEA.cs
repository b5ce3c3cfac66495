/*
 * Gives the smooth base its access to a group's alpha: Init fills an entry, and Set in the base
 * leads to one direct write or a run of blended ones.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Blends a canvas group's alpha (<see cref="ElementStateData.vector3"/>.x).</summary>
public class CanvasGroupEA : TTTEASmooth<CanvasGroup>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var group = TargetOf(element);
        if (group != null) sd.vector3.x = group.Alpha;
    }

    public override void InitBySmooth(CanvasGroup target, SmoothData sd) => sd.Set(target.Alpha);

    /// <summary>
    /// A null sd means an immediate write.
    /// </summary>
    public override void SetBySmooth(CanvasGroup target, SmoothData sd, ElementStateData esd, float progress)
        => target.Alpha = sd == null ? esd.vector3.x : sd.Get(esd.vector3.x, progress);
}
