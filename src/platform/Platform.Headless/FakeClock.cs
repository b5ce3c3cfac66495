using Engine;

namespace Platform.Headless;

/// <summary>A clock that moves only when told: frame times in tests are exact.</summary>
public sealed class FakeClock : IClock
{
    private double _seconds;

    public double Seconds => Volatile.Read(ref _seconds);

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "Time cannot go back.");
        Volatile.Write(ref _seconds, _seconds + seconds);
    }

    public void Set(double seconds)
    {
        if (seconds < _seconds) throw new ArgumentOutOfRangeException(nameof(seconds), "Time cannot go back.");
        Volatile.Write(ref _seconds, seconds);
    }
}
