/*
 * Checks TimerMgr, which keeps callbacks ordered by due tick and runs those that are due when
 * CheckTimer is called. Time comes from a fake clock, so nothing happens between checks and a test
 * can place a check on an exact tick. The cases cover intervals and counts, calendar timers by
 * day, week, month and date, failing or cancelling callbacks, refused registrations, and delays
 * too large for the tick range.
 */
using Common.Tests.Infrastructure;
using wTimer;

namespace Common.Tests.Foundation.Timer;

public class TimerMgrTests
{
    private static readonly DateTime Monday7 = new(2026, 5, 4, 7, 0, 0); // a Monday
    private readonly FakeTime _clock = new(Monday7);
    private readonly TimerMgr _mgr;

    public TimerMgrTests() => _mgr = new TimerMgr(_clock);

    /// <summary>
    /// Current time in ticks of 100 nanoseconds, so one second is 10,000,000.
    /// </summary>
    private long T => _clock.Now;

    [Fact]
    public void AnIntervalTimerIsDueAgainOneIntervalAfterTheCheckThatRanIt()
    {
        long t0 = T;
        var calls = new List<long>();
        int id = _mgr.Register(1.5f, 3, () => calls.Add(T));
        // One tick short of 1.5 seconds, where the timer must not run; the next check lands
        // exactly on the due tick.
        _clock.Now = t0 + 14_999_999;
        _mgr.CheckTimer();
        Assert.Empty(calls);
        _clock.Now = t0 + 15_000_000;
        _mgr.CheckTimer();
        // A late check: the next due tick counts from it.
        _clock.Now = t0 + 35_000_000;
        _mgr.CheckTimer();
        _clock.Now = t0 + 49_999_999;
        _mgr.CheckTimer();
        Assert.Equal(2, calls.Count);
        _clock.Now = t0 + 50_000_000;
        _mgr.CheckTimer();
        // Far past any further interval, yet the three calls are used up, so the timer is gone and
        // its id can no longer be cancelled.
        _clock.Now = t0 + 1_000_000_000;
        _mgr.CheckTimer();
        Assert.Equal(new[] { t0 + 15_000_000, t0 + 35_000_000, t0 + 50_000_000 }, calls);
        Assert.False(_mgr.has(id));
        Assert.False(_mgr.Cancel(id));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-5)]
    public void ACountOfOneOrLessCallsOnce(int num)
    {
        int calls = 0;
        _mgr.Register(0.5f, num, () => calls++);
        for (int i = 0; i < 5; i++)
        {
            _clock.Advance(TimeSpan.FromSeconds(1));
            _mgr.CheckTimer();
        }
        // Five checks pass, so a count of 0 or -5 taken as endless would show up here as more than
        // one call.
        Assert.Equal(1, calls);
        Assert.Equal(0, _mgr.Count);
    }

    [Fact]
    public void TimersDueAtOneTickRunFirstInFirstOutAndOnesMadeDuringACheckWait()
    {
        var order = new List<string>();
        _mgr.Register(1f, 1, () => order.Add("a"));
        _mgr.Register(1f, 1, () =>
        {
            order.Add("b");
            // A delay of 0 makes this due at the current tick, but it waits for the next check.
            // Otherwise a callback that registers itself this way could keep one check running for
            // good.
            _mgr.Register(0f, 1, () => order.Add("made in check"));
        });
        _mgr.Register(1f, 1, () => order.Add("c"));
        _mgr.Register<string>(0.5f, 1, s => order.Add(s), "earlier");
        _mgr.Register<string, int>(1f, 1, (s, n) => order.Add(s + n), "d", 4);
        _clock.Advance(TimeSpan.FromSeconds(1));
        _mgr.CheckTimer();
        // The half-second timer comes first although it was registered fourth: due tick decides,
        // and registration order breaks ties.
        Assert.Equal(new[] { "earlier", "a", "b", "c", "d4" }, order);
        _mgr.CheckTimer();
        Assert.Equal("made in check", order[^1]);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndDoesNotStopTheOthersNorItsOwnRepeats()
    {
        using var log = new LogCapture();
        int thrower = 0, other = 0;
        _mgr.Register(1f, 3, () => { thrower++; throw new InvalidOperationException("timer failed"); });
        _mgr.Register(1f, 3, () => other++);
        for (int i = 0; i < 3; i++)
        {
            _clock.Advance(TimeSpan.FromSeconds(1));
            _mgr.CheckTimer();
        }
        // A failed call counts as one of the three repeats, so the thrower ends after three runs
        // just like its neighbour.
        Assert.Equal((3, 3), (thrower, other));
        Assert.Equal(3, log.Log.Exceptions.Count(e => e.Message == "timer failed"));
    }

    [Fact]
    public void ACallbackCancellingItselfOrALaterTimerStopsThem()
    {
        int self = 0, later = 0;
        // Declared ahead of the registrations because the callback reads them when it runs, by
        // which time both ids have been assigned.
        int laterId = 0, selfId = 0;
        selfId = _mgr.Register(1f, 10, () =>
        {
            self++;
            _mgr.Cancel(selfId);
            _mgr.Cancel(laterId);
        });
        laterId = _mgr.Register(1f, 10, () => later++);
        for (int i = 0; i < 3; i++)
        {
            _clock.Advance(TimeSpan.FromSeconds(1));
            _mgr.CheckTimer();
        }
        // Both timers are due in the same check. The second is cancelled before its turn and must
        // not run, even though it was already due.
        Assert.Equal((1, 0), (self, later));
        Assert.False(_mgr.Cancel(selfId));
        Assert.False(_mgr.Cancel(0));
        Assert.False(_mgr.Cancel(999));
    }

    [Theory]
    [InlineData(7, "2026-05-04 08:00")] // made at 07:00: today
    [InlineData(9, "2026-05-05 08:00")] // made at 09:00: tomorrow
    [InlineData(8, "2026-05-05 08:00")] // made exactly at 08:00: tomorrow
    public void DailyTimersStartTodayOrTomorrow(int madeAt, string due)
    {
        _clock.Set(Monday7.Date.AddHours(madeAt));
        var calls = new List<DateTime>();
        _mgr.RegisterDay(8, 0, 0, 2, () => calls.Add(_clock.Local));
        // Three days contain a third 08:00 in each case, which must stay silent because the count
        // is 2.
        StepMinutes(60 * 24 * 3);
        DateTime first = DateTime.Parse(due, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(new[] { first, first.AddDays(1) }, calls);
    }

    /// <summary>
    /// Days run from 1 for Monday to 7 for Sunday, so Sunday closes the week that began on the
    /// Monday before it.
    /// </summary>
    [Theory]
    [InlineData("2026-05-04 07:00", 7, 20, "2026-05-10 20:00")] // Monday -> Sunday of the same week
    [InlineData("2026-05-10 21:00", 7, 20, "2026-05-17 20:00")] // Sunday past the time -> next week
    [InlineData("2026-05-06 12:00", 1, 0, "2026-05-11 00:00")] // Wednesday -> next Monday
    public void WeeklyTimers(string madeAt, int day, int hour, string due)
    {
        _clock.Set(DateTime.Parse(madeAt, System.Globalization.CultureInfo.InvariantCulture));
        var calls = new List<DateTime>();
        _mgr.RegisterWeek((byte)day, (byte)hour, 0, 0, 1, () => calls.Add(_clock.Local));
        // Fifteen days reach a second matching weekday, so the single call also proves that the
        // count of 1 is kept.
        StepMinutes(60 * 24 * 15);
        Assert.Equal(DateTime.Parse(due, System.Globalization.CultureInfo.InvariantCulture), Assert.Single(calls));
    }

    /// <summary>
    /// A day already past moves to the next month, across the year end if need be: made on 20
    /// December, the 15th becomes 15 January. The 2024 row needs a leap year for its 29 February.
    /// </summary>
    [Theory]
    [InlineData("2026-12-20 00:00", 15, "2027-01-15 00:00")]
    [InlineData("2026-05-10 00:00", 15, "2026-05-15 00:00")]
    [InlineData("2026-01-31 00:00", 28, "2026-02-28 00:00")]
    [InlineData("2024-01-30 00:00", 29, "2024-02-29 00:00")]
    public void MonthlyTimersFallOnThisOrTheNextMonth(string madeAt, int day, string due)
    {
        _clock.Set(DateTime.Parse(madeAt, System.Globalization.CultureInfo.InvariantCulture));
        var calls = new List<DateTime>();
        _mgr.RegisterMonth((byte)day, 0, 0, 0, () => calls.Add(_clock.Local));
        // Checks are an hour apart to keep 40 days cheap at 960 checks. The due times fall on
        // whole hours, so the recorded time is still exact.
        StepMinutes(60 * 24 * 40, 60);
        Assert.Equal(DateTime.Parse(due, System.Globalization.CultureInfo.InvariantCulture), Assert.Single(calls));
    }

    [Fact]
    public void ADayTheMonthLacksRaisesAndRegistersNothing()
    {
        _clock.Set(new DateTime(2026, 4, 10));
        // April has 30 days. The missing 31st is neither moved to 1 May nor cut to the 30th, and
        // the exception comes before anything is stored.
        Assert.Throws<ArgumentOutOfRangeException>(() => _mgr.RegisterMonth(31, 0, 0, 0, () => { }));
        // In January, the 30th of February is asked for once the 30th has passed.
        _clock.Set(new DateTime(2026, 1, 31));
        Assert.Throws<ArgumentOutOfRangeException>(() => _mgr.RegisterMonth(30, 0, 0, 0, () => { }));
        Assert.Equal(0, _mgr.Count);
    }

    [Fact]
    public void PastDatesAreDueAtTheNextCheckAndFutureDatesAtTheirTime()
    {
        _clock.Set(new DateTime(2026, 5, 10));
        var calls = new List<string>();
        // Month 3, day 1 is taken in the current year even though it has passed, and is not moved
        // to the next one. It is therefore overdue at once, but later than the 2020 date.
        _mgr.RegisterMonth(3, 1, 0, 0, 0, () => calls.Add("march"));
        _mgr.RegisterDateTime(new DateTime(2020, 1, 1), () => calls.Add("past"));
        _mgr.RegisterDateTime(new DateTime(2026, 5, 10, 0, 30, 0), () => calls.Add("future"));
        _mgr.CheckTimer();
        Assert.Equal(new[] { "past", "march" }, calls); // by due tick
        StepMinutes(60);
        Assert.Equal(new[] { "past", "march", "future" }, calls);
    }

    [Fact]
    public void AnOverdueManagerRefusesRegistrationsAndReleaseForgetsEverything()
    {
        using var log = new LogCapture();
        int first = _mgr.Register(1f, 1, () => { });
        // A null callback is still accepted here and uses up id 2, whereas the null handler in the
        // last line of this test is refused with 0.
        int second = _mgr.Register(1f, 1, null);
        Assert.Equal((1, 2), (first, second));
        _mgr.isOverdue = true;
        Assert.Equal(0, _mgr.Register(1f, 1, () => { }));
        Assert.Equal("这个定时器已经被销毁了，不可以往这个定时器注册时间。请检查代码", Assert.Single(log.Log.Calls).Format);
        _mgr.isOverdue = false;
        _mgr.Release();
        Assert.False(_mgr.has(first) || _mgr.has(second));
        int calls = 0;
        // The refused registration took no id, and Release does not restart the numbering. An id
        // kept from before the release thus cannot match a newer timer.
        Assert.Equal(3, _mgr.Register(1f, 1, () => calls++));
        StepMinutes(1);
        Assert.Equal(1, calls);
        Assert.Equal(0, _mgr.Register(1L, 0L, 1, (CommonBase.IHandler)null));
    }

    [Fact]
    public void TheFirstDelayFormsStartAtTheirOwnDelay()
    {
        long t0 = T;
        var calls = new List<long>();
        var holder = new TimerHandler(_mgr);
        // The first number is the delay before the first call and the second is the interval. With
        // a count of 1 the five seconds never come into play, and the call falls at 20,000,000
        // ticks.
        holder.Register(2f, 5f, 1, () => calls.Add(T - t0));
        _mgr.Register<int>(0.25f, 1f, 2, _ => calls.Add(T - t0), 0);
        for (int i = 0; i < 40; i++)
        {
            _clock.Advance(TimeSpan.FromSeconds(0.25));
            _mgr.CheckTimer();
        }
        // The second timer gives the first two entries, at 0.25 seconds and one second later.
        Assert.Equal(new long[] { 2_500_000, 12_500_000, 20_000_000 }, calls);
        Assert.True(holder.isVaild);
    }

    /// <summary>
    /// A delay of 1e12 seconds would be 1e19 ticks, above the largest long, about 9.2e18. Wrapping
    /// round to a negative due tick would fire the timer at once, so it has to stay pending
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(1e12f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.PositiveInfinity)]
    public void ADelayPastTheTickRangeNeverFires(float delay)
    {
        int calls = 0;
        int plain = _mgr.Register(delay, 5, () => calls++);
        int first = _mgr.Register<int>(delay, 1f, 5, _ => calls++, 0);
        // Runs once after a second, then waits its interval.
        int repeat = _mgr.Register(1f, delay, 5, () => calls += 100);
        // The three points are now, two seconds on, and the last tick a DateTime can hold.
        // Checking twice at each also catches a timer that becomes due again at the same tick.
        foreach (long at in new[] { T, T + 20_000_000, DateTime.MaxValue.Ticks })
        {
            _clock.Now = at;
            _mgr.CheckTimer();
            _mgr.CheckTimer();
        }
        // Only the repeating timer adds 100, once, at the two-second point; its next due time then
        // lies out of range. All three remain registered.
        Assert.Equal(100, calls);
        Assert.True(_mgr.has(plain));
        Assert.True(_mgr.has(first));
        Assert.True(_mgr.has(repeat));
    }

    /// <summary>
    /// minutes is the whole span and step the distance between checks. A callback sees the time of
    /// the check that ran it, so step must divide the due times evenly where a test compares them
    /// exactly.
    /// </summary>
    private void StepMinutes(int minutes, int step = 1)
    {
        for (int i = 0; i < minutes; i += step)
        {
            _clock.Advance(TimeSpan.FromMinutes(step));
            _mgr.CheckTimer();
        }
    }
}
