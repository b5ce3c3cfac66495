/*
 * Runs the default clock and the daily timer on a time source that moves only when a test advances
 * it, in a zone with daylight saving. The source holds UTC, and the expected values are local
 * times. The first test reads the clock on both sides of a change; the second lets TimerMgr run
 * across one.
 */
using Common.Tests.Infrastructure;
using wTimer;

namespace Common.Tests.Foundation.Calendar;

public class ClockTests
{
    [Fact]
    public void TheDefaultClockAnswersLocalTimeOfItsZoneAcrossTheDaylightChange()
    {
        TimeZoneInfo zone = ZonedClock.SummerZone();
        // 29 March 2026 is the last Sunday of March: at 02:00 local (01:00 UTC) the clock moves to 03:00.
        var source = new ZonedClock(new DateTime(2026, 3, 29, 0, 30, 0), zone);
        var clock = new DefalutGetTime(source);
        Assert.Equal(new DateTime(2026, 3, 29, 1, 30, 0), clock.TicksToDateTime(clock.GetCurrentTime()));
        source.Advance(TimeSpan.FromHours(1));
        Assert.Equal(new DateTime(2026, 3, 29, 3, 30, 0), clock.TicksToDateTime(clock.GetCurrentTime()));
        Assert.Equal(new DateTime(2026, 3, 29, 8, 0, 0).Ticks, clock.GetDayTime(8, 0, 0));
        // 29 March is a Sunday, the last day of its week, so day 1 is the Monday six days earlier.
        Assert.Equal(new DateTime(2026, 3, 23, 0, 0, 0).Ticks, clock.GetWeekTime(1, 0, 0, 0));
        Assert.Equal(new DateTime(2026, 4, 29, 0, 0, 0).Ticks, clock.GetNextMonthTime(29, 0, 0, 0));
        Assert.Equal(new DateTime(2026, 3, 1, 0, 0, 0).Ticks, clock.GetMonthTime(1, 0, 0, 0));
        Assert.Equal(new DateTime(2026, 12, 25, 0, 0, 0).Ticks, clock.GetMonthTime(12, 25, 0, 0, 0));
    }

    [Fact]
    public void ADailyTimerStaysAtItsLocalHourWhenDaylightSavingStartsAndEnds()
    {
        TimeZoneInfo zone = ZonedClock.SummerZone();
        // Both spans start at 12:00 UTC, after 08:00 local time, so the first call falls on the
        // next day.
        foreach (var (startUtc, days) in new[] { (new DateTime(2026, 3, 27, 12, 0, 0), 4), (new DateTime(2026, 10, 23, 12, 0, 0), 4) })
        {
            var source = new ZonedClock(startUtc, zone);
            var mgr = new TimerMgr(new DefalutGetTime(source));
            var calls = new List<DateTime>();
            mgr.RegisterDay(8, 0, 0, days, () => calls.Add(source.GetLocalNow().DateTime));
            // Checked every ten minutes of real time over five days.
            for (int i = 0; i < 6 * 24 * 5; i++)
            {
                // Ten-minute steps land exactly on 08:00, which lets the time be compared without
                // tolerance. Five mornings pass, but only four calls are due, so the timer must
                // also stop by itself.
                source.Advance(TimeSpan.FromMinutes(10));
                mgr.CheckTimer();
            }
            Assert.Equal(days, calls.Count);
            Assert.All(calls, c => Assert.Equal(new TimeSpan(8, 0, 0), c.TimeOfDay));
            Assert.Equal(Enumerable.Range(0, days).Select(d => startUtc.Date.AddDays(1 + d)), calls.Select(c => c.Date));
        }
    }
}
