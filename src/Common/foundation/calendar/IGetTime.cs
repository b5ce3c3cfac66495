namespace wTimer;

/// <summary>
/// The clock of the timer manager: ticks of 100 ns of a local date-time (no time zone), and calendar points
/// computed from "now" (read once per call) as tick counts.
/// </summary>
public interface IGetTime
{
    DateTime TicksToDateTime(long ticks);

    long GetCurrentTime();

    long GetDayTime(byte hour, byte minute, byte second);

    long GetWeekTime(byte day, byte hour, byte minute, byte second);

    long GetMonthTime(byte day, byte hour, byte minute, byte second);

    long GetMonthTime(byte month, byte day, byte hour, byte minute, byte second);

    long GetNextMonthTime(byte day, byte hour, byte minute, byte second);
}
