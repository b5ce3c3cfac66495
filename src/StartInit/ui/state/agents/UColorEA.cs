/*
 * Lets the base blend all four channels of a graphic's colour, alpha included, or write them in
 * one go.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Blends a graphic's colour (<see cref="ElementStateData.color32"/>).</summary>
public class UColorEA : TTTEASmooth<Graphic>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var graphic = TargetOf(element);
        if (graphic != null) sd.color32 = graphic.Color;
    }

    /// <summary>
    /// The cast hands Set a Color32, so the start of the run is rounded to eight bits per channel.
    /// </summary>
    public override void InitBySmooth(Graphic target, SmoothData sd) => sd.Set((Color32)target.Color);

    public override void SetBySmooth(Graphic target, SmoothData sd, ElementStateData esd, float progress)
        => target.Color = sd == null ? esd.color32 : sd.Get(esd.color32, progress);
}
