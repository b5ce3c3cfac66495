/*
 * Each registration form runs Release, hands its arguments unchanged to the manager and stores the
 * id that comes back. The callback then runs from the manager's CheckTimer, and this class is not
 * told when the last call is done. That is why isValid asks the manager as well as looking at the
 * stored id.
 */
namespace wTimer;

/// <summary>Holds at most one timer of a manager; each registration first cancels the one held.</summary>
public class SingleTimer
{
    private readonly ITimerMgr mgr;
    /// <summary>
    /// 0 means nothing is held; an id stays here after its timer has run out.
    /// </summary>
    private int timerid;

    public SingleTimer(ITimerMgr mgr) => this.mgr = mgr;

    public int Register(float intervalTime, int num, Action fun)
    {
        // Runs before the manager answers, so a refused registration (0) still costs the old
        // timer.
        Release();
        return timerid = mgr.Register(intervalTime, num, fun);
    }

    public int Register<T>(float intervalTime, int num, Action<T> fun, T p)
    {
        Release();
        return timerid = mgr.Register(intervalTime, num, fun, p);
    }

    public int Register<T1, T2>(float intervalTime, int num, Action<T1, T2> fun, T1 t1, T2 t2)
    {
        Release();
        return timerid = mgr.Register(intervalTime, num, fun, t1, t2);
    }

    /// <summary>
    /// With TimerMgr checked promptly, 5, 2 and 3 give calls about 5, 7 and 9 seconds from now.
    /// </summary>
    public int Register(float firstTime, float intervalTime, int num, Action fun)
    {
        Release();
        return timerid = mgr.Register(firstTime, intervalTime, num, fun);
    }

    public int Register<T>(float firstTime, float intervalTime, int num, Action<T> fun, T p)
    {
        Release();
        return timerid = mgr.Register(firstTime, intervalTime, num, fun, p);
    }

    public int Register<T1, T2>(float firstTime, float intervalTime, int num, Action<T1, T2> fun, T1 t1, T2 t2)
    {
        Release();
        return timerid = mgr.Register(firstTime, intervalTime, num, fun, t1, t2);
    }

    public int RegisterDay(byte hour, byte minute, byte second, int num, Action fun)
    {
        Release();
        return timerid = mgr.RegisterDay(hour, minute, second, num, fun);
    }

    public int RegisterWeek(byte day, byte hour, byte minute, byte second, int num, Action fun)
    {
        Release();
        return timerid = mgr.RegisterWeek(day, hour, minute, second, num, fun);
    }

    public int RegisterMonth(byte day, byte hour, byte minute, byte second, Action fun)
    {
        Release();
        return timerid = mgr.RegisterMonth(day, hour, minute, second, fun);
    }

    public int RegisterMonth(byte month, byte day, byte hour, byte minute, byte second, Action fun)
    {
        Release();
        return timerid = mgr.RegisterMonth(month, day, hour, minute, second, fun);
    }

    public int RegisterDateTime(DateTime dt, Action fun)
    {
        Release();
        return timerid = mgr.RegisterDateTime(dt, fun);
    }

    public void Release()
    {
        if (timerid == 0) return;
        // The answer is ignored: false only means the timer had already gone, and TimerMgr never
        // reuses its id for another.
        mgr.Cancel(timerid);
        timerid = 0;
    }

    /// <summary>A timer is held and the manager still has it.</summary>
    public bool isValid() => timerid != 0 && mgr.has(timerid);
}
