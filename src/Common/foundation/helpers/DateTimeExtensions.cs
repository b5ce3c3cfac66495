/// <summary>Date-time conversions.</summary>
public static class DateTimeExtensions
{
    /// <summary>The offset date-time of <paramref name="dateTime"/> (local offset for local and unspecified kinds,
    /// zero for universal); the earliest or the latest offset date-time for values at or past them, instead of
    /// failing.</summary>
    public static DateTimeOffset ToDateTimeOffset(this DateTime dateTime)
    {
        // The universal time saturates at the ends of the date range, so both tests catch a zone that shifts the
        // value past them.
        DateTime utc = dateTime.ToUniversalTime();
        if (utc <= DateTimeOffset.MinValue.UtcDateTime) return DateTimeOffset.MinValue;
        if (utc >= DateTimeOffset.MaxValue.UtcDateTime) return DateTimeOffset.MaxValue;
        return new DateTimeOffset(dateTime);
    }

    /// <summary>The date-time <paramref name="count"/> × <paramref name="ticksPerUnit"/> ticks after the tick
    /// <paramref name="origin"/> (a positive unit).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The result is past what a date-time holds.</exception>
    public static DateTime TicksAfter(long origin, long count, long ticksPerUnit, DateTimeKind kind = DateTimeKind.Unspecified)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ticksPerUnit);
        // Bounds in units, so the product is only formed when it fits; an origin outside the range fails too.
        if (origin < 0 || origin > DateTime.MaxValue.Ticks
            || count > (DateTime.MaxValue.Ticks - origin) / ticksPerUnit || count < -(origin / ticksPerUnit))
            throw new ArgumentOutOfRangeException(nameof(count), count, "The date-time is past what a date-time holds.");
        return new DateTime(origin + count * ticksPerUnit, kind);
    }
}
