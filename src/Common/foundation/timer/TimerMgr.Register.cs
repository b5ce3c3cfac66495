using CommonBase;

namespace wTimer;

public partial class TimerMgr
{
    public int Register(float intervalTime, int num, Action fun)
        => Register(Later(Now(), ToTicks(intervalTime)), ToTicks(intervalTime), num, new Handler(fun));

    public int Register<T>(float intervalTime, int num, Action<T> fun, T p)
        => Register(Later(Now(), ToTicks(intervalTime)), ToTicks(intervalTime), num, new Handler<T>(fun, p));

    public int Register<T1, T2>(float intervalTime, int num, Action<T1, T2> fun, T1 t1, T2 t2)
        => Register(Later(Now(), ToTicks(intervalTime)), ToTicks(intervalTime), num, new Handler<T1, T2>(fun, t1, t2));

    public int Register(float firstTime, float intervalTime, int num, Action fun)
        => Register(Later(Now(), ToTicks(firstTime)), ToTicks(intervalTime), num, new Handler(fun));

    public int Register<T>(float firstTime, float intervalTime, int num, Action<T> fun, T p)
        => Register(Later(Now(), ToTicks(firstTime)), ToTicks(intervalTime), num, new Handler<T>(fun, p));

    public int Register<T1, T2>(float firstTime, float intervalTime, int num, Action<T1, T2> fun, T1 t1, T2 t2)
        => Register(Later(Now(), ToTicks(firstTime)), ToTicks(intervalTime), num, new Handler<T1, T2>(fun, t1, t2));

    /// <summary>Daily at hour:minute:second; today when that is still ahead, else tomorrow.</summary>
    public int RegisterDay(byte hour, byte minute, byte second, int num, Action fun)
        => Register(_getTime.GetDayTime(hour, minute, second), Day, num, fun);

    /// <summary>Weekly on <paramref name="day"/> (1 Monday to 7 Sunday) of this week, or of the next once passed.</summary>
    public int RegisterWeek(byte day, byte hour, byte minute, byte second, int num, Action fun)
        => Register(_getTime.GetWeekTime(day, hour, minute, second), Week, num, fun);

    /// <summary>Once, on <paramref name="day"/> of this month, or of the next once passed.</summary>
    public int RegisterMonth(byte day, byte hour, byte minute, byte second, Action fun)
    {
        long now = Now();
        long t = _getTime.GetMonthTime(day, hour, minute, second);
        if (now >= t) t = _getTime.GetNextMonthTime(day, hour, minute, second);
        return Register(t, 0, 1, new Handler(fun));
    }

    /// <summary>Once, on that date of this year; a date already reached is due at once.</summary>
    public int RegisterMonth(byte month, byte day, byte hour, byte minute, byte second, Action fun)
        => Register(_getTime.GetMonthTime(month, day, hour, minute, second), 0, 1, new Handler(fun));

    /// <summary>Once, at <paramref name="dt"/>; a past date is due at once.</summary>
    public int RegisterDateTime(DateTime dt, Action fun) => Register(dt, new Handler(fun));

    /// <summary>The core registration: refused (0) while overdue or without a handler.</summary>
    public int Register(long starttime, long intervalTime, int num, IHandler handler)
    {
        if (_isOverdue)
        {
            Log.Error("这个定时器已经被销毁了，不可以往这个定时器注册时间。请检查代码");
            return 0;
        }
        if (handler == null) return 0;
        var data = new TimerData
        {
            id = m_timerid + 1,
            lastTime = starttime,
            intervalTime = intervalTime,
            num = num,
            handler = handler,
        };
        m_timerid = data.id;
        File(data);
        return data.id;
    }

    public int Register(DateTime dt, IHandler handler) => Register(dt.Ticks, DateTimeInterval, 1, handler);

    /// <summary>Due at <paramref name="start"/> when that is ahead, else one <paramref name="loop"/> later.</summary>
    public int Register(long start, long loop, int num, Action fun)
    {
        long now = Now();
        return Register(now < start ? start : Later(start, loop), loop, num, new Handler(fun));
    }

    private void File(TimerData data)
    {
        m_timerList.Add(data.lastTime, data);
        if (!m_timerMap.TryAdd(data.id, data)) Log.Error("timerid:{0} repeat!", data.id);
    }

    private long Now() => _getTime.GetCurrentTime();

    // Single precision, truncated toward zero, as the interval arguments are floats; a delay past what ticks hold
    // (or infinity) saturates.
    private static long ToTicks(float seconds) => (long)(seconds * (float)TicksPerSecond);

    // tick + ticks, saturating: a delay too long for the tick range is due at long.MaxValue, which no clock reaches,
    // instead of wrapping into the past.
    private static long Later(long tick, long ticks)
    {
        long sum = unchecked(tick + ticks);
        // Overflow only when both have one sign and the sum the other.
        if (((tick ^ sum) & (ticks ^ sum)) < 0) return ticks > 0 ? long.MaxValue : long.MinValue;
        return sum;
    }
}
