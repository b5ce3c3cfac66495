namespace QON;

/// <summary>An effect that changes a draw object over time.</summary>
public interface IEffect
{
    void UpdateEffect(Draw draw, float deltaTime);

    /// <summary>Restores the effect's starting settings.</summary>
    void Release();
}
