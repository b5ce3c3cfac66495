using Engine;

namespace Platform.Headless;

/// <summary>
/// The CPU form of the " Soft Mask" shader variants: a pixel keeps its alpha inside the rectangle "_Min".."_Max"
/// (screen pixels) and fades to nothing across the border widths "_SoftEdge" (left, bottom, right, top); outside,
/// or in an empty rectangle, nothing is drawn. A border of width 0 is a hard edge.
/// </summary>
internal readonly struct SoftMask
{
    public const string Suffix = " Soft Mask";

    private static readonly int s_min = Shader.PropertyToId("_Min");
    private static readonly int s_max = Shader.PropertyToId("_Max");
    private static readonly int s_edge = Shader.PropertyToId("_SoftEdge");

    public readonly bool On;
    private readonly Vector4 _min, _max, _edge;

    public SoftMask(Material material)
    {
        On = true;
        _min = material.GetVector(s_min);
        _max = material.GetVector(s_max);
        _edge = material.GetVector(s_edge);
    }

    public float Factor(float x, float y)
    {
        if (x < _min.x || x > _max.x || y < _min.y || y > _max.y || _max.x <= _min.x || _max.y <= _min.y) return 0f;
        return Ramp(x - _min.x, _edge.x) * Ramp(y - _min.y, _edge.y) * Ramp(_max.x - x, _edge.z) * Ramp(_max.y - y, _edge.w);
    }

    private static float Ramp(float inside, float width) => width <= 0f ? 1f : MathF.Min(inside / width, 1f);
}
