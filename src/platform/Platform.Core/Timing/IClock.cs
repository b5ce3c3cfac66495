namespace Engine;

/// <summary>A monotonic clock in seconds. The loop reads it once per frame.</summary>
public interface IClock
{
    double Seconds { get; }
}
