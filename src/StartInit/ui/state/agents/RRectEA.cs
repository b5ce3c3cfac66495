using Engine;

namespace Kp.UI.State;

/// <summary>
/// Blends a rectangle's insets from its anchors (<see cref="ElementStateData.vector4"/>: left, right, top, bottom,
/// measured inwards).
/// </summary>
public class RRectEA : TTTEASmooth<RectTransform>
{
    /// <summary>The insets (left, right, top, bottom) of a rectangle.</summary>
    public static Vector4 Get(RectTransform rt)
    {
        var min = rt.OffsetMin;
        var max = rt.OffsetMax;
        return new Vector4(min.x, -max.x, -max.y, min.y);
    }

    /// <summary>Places a rectangle at the insets (left, right, top, bottom).</summary>
    public static void Set(RectTransform rt, Vector4 v)
    {
        rt.OffsetMin = new Vector2(v.x, v.w);
        rt.OffsetMax = new Vector2(-v.y, -v.z);
    }

    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var rt = TargetOf(element);
        if (rt != null) sd.vector4 = Get(rt);
    }

    public override void InitBySmooth(RectTransform target, SmoothData sd) => sd.SetV4(Get(target));

    public override void SetBySmooth(RectTransform target, SmoothData sd, ElementStateData esd, float progress)
        => Set(target, sd == null ? esd.vector4 : sd.Get(esd.vector4, progress));
}
