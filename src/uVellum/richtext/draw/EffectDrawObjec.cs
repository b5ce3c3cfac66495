namespace QON;

/// <summary>A draw object with two effect slots, run in order each frame.</summary>
public class EffectDrawObjec : DrawObject
{
    protected readonly IEffect[] m_Effects = new IEffect[2];

    public bool GetOpen(int index) => m_Effects[index] != null;

    /// <summary>Puts a new <typeparamref name="T"/> into slot <paramref name="index"/>, or empties it.</summary>
    public void SetOpen<T>(int index, bool open) where T : IEffect, new()
    {
        if (GetOpen(index) == open)
            return;
        m_Effects[index] = open ? new T() : null;
    }

    public override void UpdateSelf(float deltaTime)
    {
        m_Effects[0]?.UpdateEffect(this, deltaTime);
        m_Effects[1]?.UpdateEffect(this, deltaTime);
    }
}
