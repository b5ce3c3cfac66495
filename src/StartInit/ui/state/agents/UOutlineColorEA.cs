/*
 * Connects an outline's effect colour to the smooth base, which takes the start colour once per
 * run and then writes on each pass.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Blends the engine outline's colour (<see cref="ElementStateData.color32"/>).</summary>
public class UOutlineColorEA : TTTEASmooth<Outline>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var outline = TargetOf(element);
        if (outline != null) sd.color32 = outline.EffectColor;
    }

    public override void InitBySmooth(Outline target, SmoothData sd) => sd.Set((Color32)target.EffectColor);

    /// <summary>
    /// The run's last pass has progress 1, whatever time the frame overshot.
    /// </summary>
    public override void SetBySmooth(Outline target, SmoothData sd, ElementStateData esd, float progress)
        => target.EffectColor = sd == null ? esd.color32 : sd.Get(esd.color32, progress);
}
