using Engine;

namespace Kp.UI.State;

/// <summary>Blends a rectangle's anchored y (<see cref="ElementStateData.vector3"/>.x); x stays as it is at each write.</summary>
public class RectTransformPosY : TTTEASmooth<RectTransform>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var rt = TargetOf(element);
        if (rt != null) sd.vector3.x = rt.AnchoredPosition.y;
    }

    public override void InitBySmooth(RectTransform target, SmoothData sd) => sd.Set(target.AnchoredPosition.y);

    public override void SetBySmooth(RectTransform target, SmoothData sd, ElementStateData esd, float progress)
    {
        var p = target.AnchoredPosition;
        p.y = sd == null ? esd.vector3.x : sd.Get(esd.vector3.x, progress);
        target.AnchoredPosition = p;
    }
}
