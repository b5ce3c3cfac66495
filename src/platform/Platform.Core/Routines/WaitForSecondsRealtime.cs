namespace Engine;

/// <summary>Holds a routine for a span of real (unscaled) time; the deadline is taken when yielded.</summary>
public sealed class WaitForSecondsRealtime : WaitInstruction
{
    private double _deadline = double.NegativeInfinity;

    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    public override bool KeepWaiting
    {
        get
        {
            if (double.IsNegativeInfinity(_deadline)) _deadline = Time.RealtimeSinceStartupAsDouble + Seconds;
            return Time.RealtimeSinceStartupAsDouble < _deadline;
        }
    }
}
