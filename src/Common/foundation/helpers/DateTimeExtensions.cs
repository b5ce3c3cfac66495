/// <summary>Date-time conversions.</summary>
public static class DateTimeExtensions
{
    /// <summary>The offset date-time of <paramref name="dateTime"/> (local offset for local and unspecified kinds,
    /// zero for universal); the earliest offset date-time for values at or before it, instead of failing.</summary>
    public static DateTimeOffset ToDateTimeOffset(this DateTime dateTime)
    {
        if (dateTime.ToUniversalTime() <= DateTimeOffset.MinValue.UtcDateTime) return DateTimeOffset.MinValue;
        return new DateTimeOffset(dateTime);
    }
}
