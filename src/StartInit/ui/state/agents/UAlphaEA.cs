using Engine;

namespace Kp.UI.State;

/// <summary>Blends a graphic's alpha (<see cref="ElementStateData.vector3"/>.x); red, green and blue stay as they are at each write.</summary>
public class UAlphaEA : TTTEASmooth<Graphic>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var graphic = TargetOf(element);
        if (graphic != null) sd.vector3.x = graphic.Color.a;
    }

    public override void InitBySmooth(Graphic target, SmoothData sd) => sd.Set(target.Color.a);

    public override void SetBySmooth(Graphic target, SmoothData sd, ElementStateData esd, float progress)
    {
        var c = target.Color;
        c.a = sd == null ? esd.vector3.x : sd.Get(esd.vector3.x, progress);
        target.Color = c;
    }
}
