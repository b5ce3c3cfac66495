using System.Diagnostics;
using Engine;

namespace Platform.Raylib;

/// <summary>Wall-clock seconds since the back end was made.</summary>
internal sealed class RaylibClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
