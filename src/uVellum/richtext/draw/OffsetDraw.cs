using Engine;

namespace QON;

/// <summary>A wobbling mesh: an offset effect in slot 0, which keeps its motion across uses.</summary>
public class OffsetDraw : EffectDrawObjec
{
    public override DrawType type => DrawType.Offset;

    protected override void Init() => m_Effects[0] = new OffsetEffect();

    public void Set(Rect rect) => Set(rect.XMin, rect.YMin, rect.XMax, rect.YMax);

    public void Set(float xMin, float yMin, float xMax, float yMax)
    {
        if (m_Effects[0] is not OffsetEffect e)
            return;
        e.xMin = xMin;
        e.yMin = yMin;
        e.xMax = xMax;
        e.yMax = yMax;
    }
}
