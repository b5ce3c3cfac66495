namespace XTools;

/// <summary>Static helpers: time texts and Unix-time conversions (this file).</summary>
public static partial class Utility
{
    private static readonly long s_utc1970Ticks = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;

    /// <summary>Ticks of 1970-01-01 00:00:00 UTC plus the local zone's base offset (without daylight saving),
    /// taken when the class is first used.</summary>
    public static long utc_1970_local_sub = s_utc1970Ticks + TimeZoneInfo.Local.BaseUtcOffset.Ticks;

    /// <summary>Seconds as "5" or "45" (with <paramref name="showMiniute"/> "00:05", "00:45"), "mm:ss" from a minute,
    /// "hh:mm:ss" from an hour.</summary>
    public static string TimeToText(long time, bool showMiniute)
    {
        if (time < 10)
            return showMiniute ? string.Format("00:{0}", time.ToString("00")) : time.ToString("0");
        if (time < 60)
            return showMiniute ? string.Format("00:{0}", time.ToString("00")) : time.ToString("00");
        if (time < 3600)
            return string.Format("{0}:{1}", (time / 60).ToString("00"), (time % 60).ToString("00"));
        return string.Format("{0}:{1}:{2}", (time / 3600).ToString("00"), (time % 3600 / 60).ToString("00"), (time % 60).ToString("00"));
    }

    /// <summary>Seconds as "hh:mm".</summary>
    public static string TimeToHHmmText(long time) =>
        string.Format("{0}:{1}", (time / 3600).ToString("00"), (time % 3600 / 60).ToString("00"));

    /// <summary>The local standard time of a Unix time in milliseconds.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The time is past what a date-time holds.</exception>
    public static DateTime MsToDateTime(long millisecond) => DateTimeExtensions.TicksAfter(utc_1970_local_sub, millisecond, 10000);

    /// <summary>The local standard time of a Unix time in seconds.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The time is past what a date-time holds.</exception>
    public static DateTime SecToDateTimenpc(long second) => DateTimeExtensions.TicksAfter(utc_1970_local_sub, second, 10000000);

    /// <summary>The Unix time in milliseconds of a local standard time (the zone's base offset taken now).</summary>
    public static long ToTimeStamp(DateTime time) =>
        (time.Ticks - s_utc1970Ticks - TimeZoneInfo.Local.BaseUtcOffset.Ticks) / 10000;
}
