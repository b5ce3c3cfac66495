namespace Common.Tests.Infrastructure;

/// <summary>A clock that moves only when told, in a given time zone (so "local" is that zone's time).</summary>
public sealed class ZonedClock : TimeProvider
{
    private DateTime _utc;
    private readonly TimeZoneInfo _zone;

    public ZonedClock(DateTime utc, TimeZoneInfo zone)
    {
        _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        _zone = zone;
    }

    public override DateTimeOffset GetUtcNow() => new(_utc, TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => _zone;

    public void Advance(TimeSpan by) => _utc += by;

    /// <summary>A zone one hour east of UTC with daylight saving (+1 h) from the last Sunday of March 02:00 to
    /// the last Sunday of October 03:00, built here so no test depends on the machine's zone data.</summary>
    public static TimeZoneInfo SummerZone()
    {
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        return TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(1), "Test Summer", "Test Standard",
            "Test Daylight", new[] { rule });
    }
}
