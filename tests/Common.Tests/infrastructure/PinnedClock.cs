namespace Common.Tests.Infrastructure;

/// <summary>A wall clock that only moves when told, in a zone without offset (local time = the pinned time).</summary>
public sealed class PinnedClock : TimeProvider
{
    private DateTime _now;

    public PinnedClock(DateTime now) => _now = DateTime.SpecifyKind(now, DateTimeKind.Utc);

    public override DateTimeOffset GetUtcNow() => new(_now, TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public DateTime Now => _now;

    public void Advance(TimeSpan by) => _now += by;
}
