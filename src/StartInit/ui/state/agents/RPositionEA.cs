/*
 * Moves a rectangle through its anchored position, directly or in the blended steps the base runs;
 * Init and the start of a run both read it through one helper.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Blends a rectangle's anchored position (x and y of <see cref="ElementStateData.vector3"/>).</summary>
public class RPositionEA : TTTEASmooth<RectTransform>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var rt = TargetOf(element);
        if (rt != null) sd.vector3 = Anchored(rt);
    }

    /// <summary>
    /// The anchored position has only x and y, so z is held at 0 and SetBySmooth drops it again.
    /// </summary>
    static Vector3 Anchored(RectTransform rt) => new Vector3(rt.AnchoredPosition.x, rt.AnchoredPosition.y, 0f);

    public override void InitBySmooth(RectTransform target, SmoothData sd) => sd.Set(Anchored(target));

    public override void SetBySmooth(RectTransform target, SmoothData sd, ElementStateData esd, float progress)
    {
        var v = sd == null ? esd.vector3 : sd.Get(esd.vector3, progress);
        target.AnchoredPosition = new Vector2(v.x, v.y);
    }
}
