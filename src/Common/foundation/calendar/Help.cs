namespace CommonBase;

/// <summary>
/// Calendar points and remaining-time texts on local date-times (no time zone). Weeks run Monday to Sunday
/// (day 1 is Monday, 7 Sunday). A date that does not exist (day 31 of a 30-day month, month 13, hour 24) raises
/// the date-range error of <see cref="DateTime"/>; nothing is caught.
/// </summary>
public static class Help
{
    public static void Swap<T>(ref T t1, ref T t2) => (t1, t2) = (t2, t1);

    /// <summary>The date of <paramref name="nt"/> at hour:minute:second.</summary>
    public static DateTime GetDayTime(DateTime nt, byte hour, byte minute, byte second)
        => new DateTime(nt.Year, nt.Month, nt.Day, hour, minute, second);

    /// <summary>The Monday of the week of <paramref name="nt"/> at hour:minute:second, plus <paramref name="day"/> - 1 days.</summary>
    public static DateTime GetWeekTime(DateTime nt, byte day, byte hour, byte minute, byte second)
        => GetDayTime(nt, hour, minute, second).AddDays(-DaysSinceMonday(nt) + (day - 1));

    /// <summary>Day <paramref name="day"/> of the year and month of <paramref name="nt"/>.</summary>
    public static DateTime GetMonthTime(DateTime nt, byte day, byte hour, byte minute, byte second)
        => new DateTime(nt.Year, nt.Month, day, hour, minute, second);

    /// <summary>Day <paramref name="day"/> of month <paramref name="month"/> of the year of <paramref name="nt"/>.</summary>
    public static DateTime GetMonthTime(DateTime nt, byte month, byte day, byte hour, byte minute, byte second)
        => new DateTime(nt.Year, month, day, hour, minute, second);

    /// <summary>Day <paramref name="day"/> of the month after that of <paramref name="nt"/>.</summary>
    public static DateTime GetNextMonthTime(DateTime nt, byte day, byte hour, byte minute, byte second)
    {
        int year = nt.Month == 12 ? nt.Year + 1 : nt.Year;
        int month = nt.Month == 12 ? 1 : nt.Month + 1;
        return new DateTime(year, month, day, hour, minute, second);
    }

    /// <summary>00:00:00 of the day after <paramref name="st"/>.</summary>
    public static DateTime NextDay(DateTime st) => st.Date.AddDays(1);

    public static string CurrentDayResidue(DateTime st)
    {
        TimeSpan span = NextDay(st) - st;
        // At the very start of a day the span is a whole day: its days are not shown, so the text is "00分 00秒".
        return SetTimeStr(0, span.Hours, span.Minutes, span.Seconds);
    }

    public static string CurrentWeekResidue(DateTime st)
    {
        TimeSpan span = GetWeekTime(st, 1, 0, 0, 0).AddDays(7) - st;
        return SetTimeStr(span.Days, span.Hours, span.Minutes, span.Seconds);
    }

    public static string CurrentMonthResidue(DateTime st)
    {
        TimeSpan span = GetMonthTime(st, 1, 0, 0, 0).AddMonths(1) - st;
        return SetTimeStr(span.Days, span.Hours, span.Minutes, span.Seconds);
    }

    /// <summary>The two largest units from the first above 0: "02天 03时", "01时 02分" or "05分 09秒".</summary>
    public static string SetTimeStr(int day, int hour, int minute, int seconds)
    {
        if (day > 0) return string.Format("{0:D2}天 {1:D2}时", day, hour);
        if (hour > 0) return string.Format("{0:D2}时 {1:D2}分", hour, minute);
        return string.Format("{0:D2}分 {1:D2}秒", minute, seconds);
    }

    /// <summary>How many daily moments at hour:minute:second lie between <paramref name="dt"/> and
    /// <paramref name="ct"/>, both ends included.</summary>
    public static int GetTotalNumDay(DateTime dt, DateTime ct, byte hour, byte minute, byte second)
        => Count(dt, ct, GetDayTime(dt, hour, minute, second), static (t, _, _, _, _) => t.AddDays(1), 0, hour, minute, second);

    /// <summary>The same for weekly moments on <paramref name="day"/> of the week.</summary>
    public static int GetTotalNumWeek(DateTime dt, DateTime ct, byte day, byte hour, byte minute, byte second)
        => Count(dt, ct, GetWeekTime(dt, day, hour, minute, second), static (t, _, _, _, _) => t.AddDays(7), day, hour, minute, second);

    /// <summary>The same for monthly moments on day <paramref name="day"/>; raises once the walk reaches a month
    /// without that day.</summary>
    public static int GetTotalNumMonth(DateTime dt, DateTime ct, byte day, byte hour, byte minute, byte second)
        => Count(dt, ct, GetMonthTime(dt, day, hour, minute, second), GetNextMonthTime, day, hour, minute, second);

    private static int Count(DateTime dt, DateTime ct, DateTime t, Func<DateTime, byte, byte, byte, byte, DateTime> next,
        byte day, byte hour, byte minute, byte second)
    {
        if (ct < t) return 0;
        int n = dt <= t ? 1 : 0;
        do
        {
            t = next(t, day, hour, minute, second);
            n++;
        }
        while (ct >= t);
        return n - 1;
    }

    private static int DaysSinceMonday(DateTime d) => ((int)d.DayOfWeek + 6) % 7;
}
