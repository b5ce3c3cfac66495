/*
 * Supplies the base with a transform's local scale, as the value to store, the start of a run and
 * the target of each write.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Blends a transform's local scale (<see cref="ElementStateData.vector3"/>).</summary>
public class ScaleEA : TTTEASmooth<Transform>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var t = TargetOf(element);
        if (t != null) sd.vector3 = t.LocalScale;
    }

    public override void InitBySmooth(Transform target, SmoothData sd) => sd.Set(target.LocalScale);

    /// <summary>
    /// A smoothTime of 0 ends on the run's first pass, with progress 1.
    /// </summary>
    public override void SetBySmooth(Transform target, SmoothData sd, ElementStateData esd, float progress)
        => target.LocalScale = sd == null ? esd.vector3 : sd.Get(esd.vector3, progress);
}
