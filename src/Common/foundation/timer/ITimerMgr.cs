namespace wTimer;

/// <summary>
/// Registers clock timers. Delays and intervals are seconds; <c>num</c> is the number of calls; every
/// <c>Register</c> form answers the new timer's id, 0 when nothing was registered. Timers run only inside
/// <see cref="CheckTimer"/>, on the thread that calls it.
/// </summary>
public interface ITimerMgr
{
    bool isOverdue { get; set; }

    IGetTime GetTime { get; }

    int Register(float intervalTime, int num, Action fun);

    int Register<T>(float intervalTime, int num, Action<T> fun, T p);

    int Register<T1, T2>(float intervalTime, int num, Action<T1, T2> fun, T1 t1, T2 t2);

    int Register(float firstTime, float intervalTime, int num, Action fun);

    int Register<T>(float firstTime, float intervalTime, int num, Action<T> fun, T p);

    int Register<T1, T2>(float firstTime, float intervalTime, int num, Action<T1, T2> fun, T1 t1, T2 t2);

    int RegisterDay(byte hour, byte minute, byte second, int num, Action fun);

    int RegisterWeek(byte day, byte hour, byte minute, byte second, int num, Action fun);

    int RegisterMonth(byte day, byte hour, byte minute, byte second, Action fun);

    int RegisterMonth(byte month, byte day, byte hour, byte minute, byte second, Action fun);

    int RegisterDateTime(DateTime dt, Action fun);

    bool has(int timerid);

    bool Cancel(int timerid);

    void CheckTimer();

    void Release();
}
