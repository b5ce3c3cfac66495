namespace wTimer;

/// <summary>Holds at most one interval timer of a manager; each registration first cancels the one held.</summary>
public class TimerHandler
{
    private readonly ITimerMgr timerMgr;
    private int timerid;

    public TimerHandler(ITimerMgr mgr) => timerMgr = mgr;

    /// <summary>A timer id is held; the manager is not asked, so this stays true after the timer ran out.</summary>
    public bool isVaild => timerid != 0;

    public int Register(float intervalTime, int num, Action fun)
    {
        Cancel();
        return timerid = timerMgr.Register(intervalTime, num, fun);
    }

    public int Register<T>(float intervalTime, int num, Action<T> fun, T p)
    {
        Cancel();
        return timerid = timerMgr.Register(intervalTime, num, fun, p);
    }

    public int Register<T1, T2>(float intervalTime, int num, Action<T1, T2> fun, T1 t1, T2 t2)
    {
        Cancel();
        return timerid = timerMgr.Register(intervalTime, num, fun, t1, t2);
    }

    public int Register(float firstTime, float intervalTime, int num, Action fun)
    {
        Cancel();
        return timerid = timerMgr.Register(firstTime, intervalTime, num, fun);
    }

    public int Register<T>(float firstTime, float intervalTime, int num, Action<T> fun, T p)
    {
        Cancel();
        return timerid = timerMgr.Register(firstTime, intervalTime, num, fun, p);
    }

    public int Register<T1, T2>(float firstTime, float intervalTime, int num, Action<T1, T2> fun, T1 t1, T2 t2)
    {
        Cancel();
        return timerid = timerMgr.Register(firstTime, intervalTime, num, fun, t1, t2);
    }

    public void Cancel()
    {
        if (timerid == 0) return;
        timerMgr.Cancel(timerid);
        timerid = 0;
    }
}
