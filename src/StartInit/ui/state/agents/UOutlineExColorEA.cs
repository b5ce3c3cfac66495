/*
 * Connects the outline colour of an OutlineEx component to the smooth base, for direct or blended
 * writes.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Blends <see cref="OutlineEx.outlineColor"/> (<see cref="ElementStateData.color32"/>).</summary>
public class UOutlineExColorEA : TTTEASmooth<OutlineEx>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var outline = TargetOf(element);
        if (outline != null) sd.color32 = outline.outlineColor;
    }

    public override void InitBySmooth(OutlineEx target, SmoothData sd) => sd.Set((Color32)target.outlineColor);

    /// <summary>
    /// With a smoothTime of 0.5 seconds, a pass 0.2 seconds into the run blends at progress 0.4.
    /// </summary>
    public override void SetBySmooth(OutlineEx target, SmoothData sd, ElementStateData esd, float progress)
        => target.outlineColor = sd == null ? esd.color32 : sd.Get(esd.color32, progress);
}
