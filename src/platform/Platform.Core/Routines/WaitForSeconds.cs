namespace Engine;

/// <summary>
/// Holds a routine for a span of scaled game time. The deadline is taken when yielded, so one instance
/// can be shared and yielded again.
/// </summary>
public sealed class WaitForSeconds : WaitInstruction
{
    private double _deadline = double.NegativeInfinity;

    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    /// <summary>For use outside routines: true until <see cref="Seconds"/> have passed since the first ask.</summary>
    public override bool KeepWaiting
    {
        get
        {
            if (double.IsNegativeInfinity(_deadline)) _deadline = Time.Now + Seconds;
            return Time.Now < _deadline;
        }
    }
}
