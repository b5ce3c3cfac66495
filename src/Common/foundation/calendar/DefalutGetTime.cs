namespace wTimer;

/// <summary>The default clock: the local wall-clock date and time, as ticks.</summary>
public class DefalutGetTime : GetTime, IGetTime
{
    private readonly TimeProvider _clock;

    public DefalutGetTime() : this(TimeProvider.System) { }

    /// <summary>A clock over another time source (its own zone decides what "local" is).</summary>
    internal DefalutGetTime(TimeProvider clock) : base(null)
    {
        _clock = clock;
        gettime = GetNowTime;
    }

    private long GetNowTime() => _clock.GetLocalNow().DateTime.Ticks;
}
