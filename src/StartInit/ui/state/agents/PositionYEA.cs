using Engine;

namespace Kp.UI.State;

/// <summary>Blends a transform's local y (<see cref="ElementStateData.vector3"/>.x); x and z stay as they are at each write.</summary>
public class PositionYEA : TTTEASmooth<Transform>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var t = TargetOf(element);
        if (t != null) sd.vector3.x = t.LocalPosition.y;
    }

    public override void InitBySmooth(Transform target, SmoothData sd) => sd.Set(target.LocalPosition.y);

    public override void SetBySmooth(Transform target, SmoothData sd, ElementStateData esd, float progress)
    {
        var p = target.LocalPosition;
        p.y = sd == null ? esd.vector3.x : sd.Get(esd.vector3.x, progress);
        target.LocalPosition = p;
    }
}
