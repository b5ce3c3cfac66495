namespace QON;

/// <summary>A wobbling, blinking mesh: offset effect in slot 0, alpha effect in slot 1.</summary>
public class AlphaOffsetDraw : OffsetDraw
{
    public override DrawType type => DrawType.OffsetAndAlpha;

    protected override void Init()
    {
        m_Effects[0] = new OffsetEffect();
        m_Effects[1] = new AlphaEffect();
    }
}
