/*
 * Reads a rectangle's actual width and resizes it along the horizontal axis, in one write or over
 * a run of the base.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Blends a rectangle's width (<see cref="ElementStateData.vector3"/>.x), keeping its anchors.</summary>
public class UWidthEA : TTTEASmooth<RectTransform>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var rt = TargetOf(element);
        if (rt != null) sd.vector3.x = rt.Rect.width;
    }

    /// <summary>
    /// Read when the run starts, so a run that replaces another goes on from the width reached so
    /// far.
    /// </summary>
    public override void InitBySmooth(RectTransform target, SmoothData sd) => sd.Set(target.Rect.width);

    public override void SetBySmooth(RectTransform target, SmoothData sd, ElementStateData esd, float progress)
        => target.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, sd == null ? esd.vector3.x : sd.Get(esd.vector3.x, progress));
}
