/*
 * Feeds a grey effect's colour to the smooth base, which calls SetBySmooth once for a direct write
 * or on each pass of a run.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Blends <see cref="GreyColor._Color"/> (<see cref="ElementStateData.color32"/>).</summary>
public class UGreyColorEA : TTTEASmooth<GreyColor>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var grey = TargetOf(element);
        if (grey != null) sd.color32 = grey._Color;
    }

    public override void InitBySmooth(GreyColor target, SmoothData sd) => sd.Set((Color32)target._Color);

    /// <summary>
    /// Poll checks the target first, so one destroyed during a run is not written.
    /// </summary>
    public override void SetBySmooth(GreyColor target, SmoothData sd, ElementStateData esd, float progress)
        => target._Color = sd == null ? esd.color32 : sd.Get(esd.color32, progress);
}
