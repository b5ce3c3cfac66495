/*
 * Reads a rectangle's actual height and resizes it along the vertical axis, in one write or over a
 * run of the base.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Blends a rectangle's height (<see cref="ElementStateData.vector3"/>.x), keeping its anchors.</summary>
public class UHeightEA : TTTEASmooth<RectTransform>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var rt = TargetOf(element);
        // Stretched over a parent 200 high with insets of 10, this reads 180, the same measure
        // that SetSizeWithCurrentAnchors takes.
        if (rt != null) sd.vector3.x = rt.Rect.height;
    }

    public override void InitBySmooth(RectTransform target, SmoothData sd) => sd.Set(target.Rect.height);

    public override void SetBySmooth(RectTransform target, SmoothData sd, ElementStateData esd, float progress)
        => target.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, sd == null ? esd.vector3.x : sd.Get(esd.vector3.x, progress));
}
