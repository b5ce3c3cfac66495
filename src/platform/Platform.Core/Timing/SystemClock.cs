using System.Diagnostics;

namespace Engine;

/// <summary>The real monotonic clock, counting from its creation.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
