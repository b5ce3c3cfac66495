/*
 * Reads and writes local Euler angles for the base, which decides between one direct write and a
 * run.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Blends a transform's local rotation (<see cref="ElementStateData.vector3"/>, Euler degrees) along the shorter arc.</summary>
public class RotateEA : TTTEASmooth<Transform>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var t = TargetOf(element);
        if (t != null) sd.vector3 = t.LocalEulerAngles;
    }

    /// <summary>
    /// SetAngle pairs with GetAngle below: halfway from 350 to 10 degrees, a plain blend would give
    /// 180 instead of 0.
    /// </summary>
    public override void InitBySmooth(Transform target, SmoothData sd) => sd.SetAngle(target.LocalEulerAngles);

    public override void SetBySmooth(Transform target, SmoothData sd, ElementStateData esd, float progress)
        => target.LocalEulerAngles = sd == null ? esd.vector3 : sd.GetAngle(esd.vector3, progress);
}
