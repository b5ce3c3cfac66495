namespace Network.Protocol;

/// <summary>
/// DATE_TIME: 0xA0 and the whole milliseconds since <see cref="server_local_sub"/> (1970-01-01 00:00 UTC shifted by
/// the local zone's base offset). Decoded values are local date-times.
/// </summary>
public class DateProxy : AbstractProxy
{
    static long server_local_sub = Sub(TimeZoneInfo.Local);
    static TimeSpan server_time_offset;

    static long Sub(TimeZoneInfo zone) => DateTime.UnixEpoch.Ticks + zone.BaseUtcOffset.Ticks;

    /// <summary>Ticks of the instant that encodes as 0.</summary>
    public static long ServerLocalSub => server_local_sub;

    /// <summary>Replaces the zone whose base offset the encoding uses (tests and tools).</summary>
    public static void SetLocalZone(TimeZoneInfo zone) => server_local_sub = Sub(zone);

    public static TimeSpan ServerTimeOffset => server_time_offset;

    public static void SetTimeZoneOffset(int hours) => server_time_offset = TimeSpan.FromHours(hours);

    public static long ToTimeStamp(DateTime value) => (value.Ticks - server_local_sub) / TimeSpan.TicksPerMillisecond;

    /// <summary>The local date-time <paramref name="seconds"/> seconds after the base instant.</summary>
    public static DateTime MsToDateTime(long seconds) => DateTimeExtensions.TicksAfter(server_local_sub, seconds, TimeSpan.TicksPerSecond, DateTimeKind.Local);

    public override object getValue(Context ctx, object current, byte flag)
    {
        CheckKind(flag, Types.DATE_TIME, "");
        var b = ctx.getBuffer();
        long ms = readVarInt64(b, b.readByte());
        if (ms < 0 || ms > (DateTime.MaxValue.Ticks - server_local_sub) / TimeSpan.TicksPerMillisecond)
            throw new InvalidDataException("date out of range: " + ms);
        return new DateTime(server_local_sub + ms * TimeSpan.TicksPerMillisecond, DateTimeKind.Local);
    }

    public override void setValue(Context ctx, object value)
    {
        var b = ctx.getBuffer();
        b.writeByte(Types.DATE_TIME);
        long ms = ToTimeStamp((DateTime)value);
        putVarInt64(b, ms < 0 ? 0 : ms);
    }
}
