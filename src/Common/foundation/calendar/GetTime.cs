/*
 * Answers calendar points as tick counts, with the current time taken from a callback. Each
 * calendar method reads the callback once through now, passes that date to the Help method of the
 * same name and returns the Ticks of the result; a date that does not exist raises DateTime's
 * range error.
 */
using CommonBase;

namespace wTimer;

/// <summary>The calendar operations of <see cref="IGetTime"/> over a callback that answers the current ticks.</summary>
public class GetTime
{
    /// <summary>
    /// Assignable after construction because DefalutGetTime passes null to the constructor and then
    /// sets its own method.
    /// </summary>
    protected Func<long> gettime;

    public GetTime(Func<long> gettime) => this.gettime = gettime;

    private DateTime now => new DateTime(gettime());

    public DateTime TicksToDateTime(long ticks) => new DateTime(ticks);

    public long GetCurrentTime() => gettime();

    public long GetDayTime(byte hour, byte minute, byte second) => Help.GetDayTime(now, hour, minute, second).Ticks;

    public long GetWeekTime(byte day, byte hour, byte minute, byte second)
        => Help.GetWeekTime(now, day, hour, minute, second).Ticks;

    public long GetMonthTime(byte day, byte hour, byte minute, byte second)
        => Help.GetMonthTime(now, day, hour, minute, second).Ticks;

    public long GetMonthTime(byte month, byte day, byte hour, byte minute, byte second)
        => Help.GetMonthTime(now, month, day, hour, minute, second).Ticks;

    public long GetNextMonthTime(byte day, byte hour, byte minute, byte second)
        => Help.GetNextMonthTime(now, day, hour, minute, second).Ticks;
}
