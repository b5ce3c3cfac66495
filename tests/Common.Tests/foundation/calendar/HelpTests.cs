/*
 * Checks the calendar arithmetic in Help against dates worked out by hand: moments within a week
 * or month, texts for the time left, and counts of recurring moments in a span. Every call gets
 * its date as an argument, so nothing depends on the current time. Most cases sit on an edge, such
 * as midnight, a month's end, a leap day or a new year.
 */
using CommonBase;

namespace Common.Tests.Foundation.Calendar;

public class HelpTests
{
    /// <summary>
    /// Parsed with the invariant culture, so the cases read alike on every machine; a date without
    /// a time means midnight.
    /// </summary>
    private static DateTime D(string s) => DateTime.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    // from, day of week asked, expected: weeks run Monday (1) to Sunday (7)
    [InlineData("2026-03-01 15:00", 1, "2026-02-23 08:00")] // a Sunday: its Monday is six days back
    [InlineData("2026-02-23 15:00", 7, "2026-03-01 08:00")] // a Monday: its Sunday six days on, in the next month
    [InlineData("2026-02-25 00:00", 3, "2026-02-25 08:00")]
    [InlineData("2024-12-31 23:59", 1, "2024-12-30 08:00")]
    [InlineData("2025-01-01 00:00", 1, "2024-12-30 08:00")] // the week runs over the new year
    public void WeekStartsOnMonday(string from, int day, string expected)
        => Assert.Equal(D(expected), Help.GetWeekTime(D(from), (byte)day, 8, 0, 0));

    /// <summary>
    /// 2100 is no leap year, being a century not divisible by 400, while 2000 is one. From December
    /// the result moves into January of the next year.
    /// </summary>
    [Theory]
    [InlineData("2026-01-31", 2026, 2, 28)]
    [InlineData("2024-01-31", 2024, 2, 29)]
    [InlineData("2100-01-31", 2100, 2, 28)]
    [InlineData("2000-01-31", 2000, 2, 29)]
    [InlineData("2026-03-31", 2026, 4, 30)]
    [InlineData("2026-12-31", 2027, 1, 31)]
    public void MonthEndsFollowTheCalendar(string from, int year, int month, int lastDay)
    {
        var next = Help.GetNextMonthTime(D(from), (byte)lastDay, 0, 0, 0);
        Assert.Equal(new DateTime(year, month, lastDay), next);
        // One day past the month's end does not exist.
        Assert.Throws<ArgumentOutOfRangeException>(() => Help.GetNextMonthTime(D(from), (byte)(lastDay + 1), 0, 0, 0));
    }

    [Fact]
    public void DatesThatDoNotExistRaiseTheDateRangeError()
    {
        var april = D("2026-04-10");
        // In turn: 31 April, month 13, hour 24 and 29 February in a common year. None is clamped
        // or carried over.
        Assert.Throws<ArgumentOutOfRangeException>(() => Help.GetMonthTime(april, 31, 0, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Help.GetMonthTime(april, 13, 1, 0, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Help.GetDayTime(april, 24, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Help.GetMonthTime(D("2025-02-01"), 2, 29, 0, 0, 0));
        Assert.Equal(new DateTime(2024, 2, 29, 1, 2, 3), Help.GetMonthTime(D("2024-07-01"), 2, 29, 1, 2, 3));
    }

    /// <summary>
    /// The first non-zero unit among days and hours picks the pair, and smaller units are dropped:
    /// 1 h 2 min 3 s loses its seconds. Below an hour it is minutes and seconds. Two digits are a
    /// minimum, so 123 days stay whole.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 9, "05分 09秒")]
    [InlineData(0, 1, 2, 3, "01时 02分")]
    [InlineData(2, 3, 0, 0, "02天 03时")]
    [InlineData(0, 0, 0, 0, "00分 00秒")]
    [InlineData(123, 0, 0, 0, "123天 00时")]
    public void TimeTextsShowTheTwoLargestUnits(int d, int h, int m, int s, string text)
        => Assert.Equal(text, Help.SetTimeStr(d, h, m, s));

    /// <summary>
    /// The time left until the next midnight: from 10:15 it is 13 h 45 min.
    /// </summary>
    [Theory]
    [InlineData("2026-05-06 23:59:30", "00分 30秒")]
    [InlineData("2026-05-06 10:15:00", "13时 45分")]
    [InlineData("2026-05-06 00:00:00", "00分 00秒")] // a whole day: its days are not shown
    public void DayResidue(string at, string text) => Assert.Equal(text, Help.CurrentDayResidue(D(at)));

    /// <summary>
    /// Counts to the midnight that ends Sunday. Here a full week does show its days, unlike the
    /// full day above.
    /// </summary>
    [Theory]
    [InlineData("2026-05-10 12:00", "12时 00分")] // Sunday
    [InlineData("2026-05-09 12:00", "01天 12时")] // Saturday
    [InlineData("2026-05-04 00:00", "07天 00时")] // Monday, start of the week
    public void WeekResidue(string at, string text) => Assert.Equal(text, Help.CurrentWeekResidue(D(at)));

    /// <summary>
    /// Counts to the first of the next month, so 28 February at noon leaves 12 hours in 2026 but a
    /// day more in 2024.
    /// </summary>
    [Theory]
    [InlineData("2026-02-28 12:00", "12时 00分")]
    [InlineData("2024-02-28 12:00", "01天 12时")]
    [InlineData("2026-12-30 00:00", "02天 00时")]
    [InlineData("2026-04-01 00:00", "30天 00时")]
    public void MonthResidue(string at, string text) => Assert.Equal(text, Help.CurrentMonthResidue(D(at)));

    /// <summary>
    /// Counts the 05:00 moments in the span. From 1 January 10:00 to 3 January 09:00 these are the
    /// 2nd and the 3rd; a span that runs backwards gives 0.
    /// </summary>
    [Theory]
    [InlineData("2026-01-01 10:00", "2026-01-03 09:00", 2)]
    [InlineData("2026-01-01 05:00", "2026-01-01 05:00", 1)]
    [InlineData("2026-01-03 10:00", "2026-01-01 10:00", 0)]
    [InlineData("2024-02-28 04:00", "2024-03-01 05:00", 3)] // over a leap day
    public void DailyMomentsAreCountedWithBothEnds(string from, string to, int n)
        => Assert.Equal(n, Help.GetTotalNumDay(D(from), D(to), 5, 0, 0));

    /// <summary>
    /// From 20 January to 20 March, day 15 falls on 15 February and 15 March; the second case also
    /// counts both of its ends.
    /// </summary>
    [Theory]
    [InlineData("2026-01-20", "2026-03-20", 15, 2)]
    [InlineData("2026-01-15", "2026-03-15", 15, 3)]
    [InlineData("2026-01-20", "2026-01-25", 15, 0)]
    public void MonthlyMoments(string from, string to, int day, int n)
        => Assert.Equal(n, Help.GetTotalNumMonth(D(from), D(to), (byte)day, 0, 0, 0));

    /// <summary>
    /// February has no day 31, and the count raises instead of skipping that month.
    /// </summary>
    [Fact]
    public void MonthlyMomentsOnDay31RaiseAtAShortMonth()
        => Assert.Throws<ArgumentOutOfRangeException>(() => Help.GetTotalNumMonth(D("2026-01-01"), D("2026-06-01"), 31, 0, 0, 0));

    [Fact]
    public void WeeklyMomentsStepSevenDays()
    {
        // Wednesdays 20:00 from Monday 5 Jan to Wednesday 21 Jan 20:00: 7, 14 and 21 January.
        Assert.Equal(3, Help.GetTotalNumWeek(D("2026-01-05"), D("2026-01-21 20:00"), 3, 20, 0, 0));
        int a = 1, b = 2;
        Help.Swap(ref a, ref b);
        Assert.Equal((2, 1), (a, b));
    }
}
