namespace wTimer;

/// <summary>
/// Registers through another manager and remembers every timer it registered, so that its owner can cancel them
/// all at once with <see cref="Release"/>. It forgets a timer after the manager's last call of it.
/// </summary>
public class SimpleTimer : ITimerMgr
{
    public class Data
    {
        public int id;

        /// <summary>Calls left, as counted here.</summary>
        public int total;
    }

    private bool _isOverdue;
    private readonly ITimerMgr mgr;
    private readonly Dictionary<int, Data> Datas = new();

    public SimpleTimer(ITimerMgr mgr) => this.mgr = mgr;

    /// <summary>A flag of its own that nothing consults; the manager underneath decides.</summary>
    public bool isOverdue
    {
        get => _isOverdue;
        set => _isOverdue = value;
    }

    public IGetTime GetTime => mgr.GetTime;

    public int Register(float intervalTime, int num, Action fun)
    {
        var d = new Data { total = num };
        return Keep(d, mgr.Register(intervalTime, num, Wrap(d, fun)));
    }

    public int Register<T>(float intervalTime, int num, Action<T> fun, T p)
    {
        var d = new Data { total = num };
        return Keep(d, mgr.Register(intervalTime, num, Wrap(d, fun), p));
    }

    public int Register<T1, T2>(float intervalTime, int num, Action<T1, T2> fun, T1 t1, T2 t2)
    {
        var d = new Data { total = num };
        return Keep(d, mgr.Register(intervalTime, num, Wrap(d, fun), t1, t2));
    }

    public int Register(float firstTime, float intervalTime, int num, Action fun)
    {
        var d = new Data { total = num };
        return Keep(d, mgr.Register(firstTime, intervalTime, num, Wrap(d, fun)));
    }

    public int Register<T>(float firstTime, float intervalTime, int num, Action<T> fun, T p)
    {
        var d = new Data { total = num };
        return Keep(d, mgr.Register(firstTime, intervalTime, num, Wrap(d, fun), p));
    }

    public int Register<T1, T2>(float firstTime, float intervalTime, int num, Action<T1, T2> fun, T1 t1, T2 t2)
    {
        var d = new Data { total = num };
        return Keep(d, mgr.Register(firstTime, intervalTime, num, Wrap(d, fun), t1, t2));
    }

    public int RegisterDay(byte hour, byte minute, byte second, int num, Action fun)
    {
        var d = new Data { total = num };
        return Keep(d, mgr.RegisterDay(hour, minute, second, num, Wrap(d, fun)));
    }

    public int RegisterWeek(byte day, byte hour, byte minute, byte second, int num, Action fun)
    {
        var d = new Data { total = num };
        return Keep(d, mgr.RegisterWeek(day, hour, minute, second, num, Wrap(d, fun)));
    }

    public int RegisterMonth(byte day, byte hour, byte minute, byte second, Action fun)
    {
        var d = new Data { total = 1 };
        return Keep(d, mgr.RegisterMonth(day, hour, minute, second, Wrap(d, fun)));
    }

    public int RegisterMonth(byte month, byte day, byte hour, byte minute, byte second, Action fun)
    {
        var d = new Data { total = 1 };
        return Keep(d, mgr.RegisterMonth(month, day, hour, minute, second, Wrap(d, fun)));
    }

    public int RegisterDateTime(DateTime dt, Action fun)
    {
        var d = new Data { total = 1 };
        return Keep(d, mgr.RegisterDateTime(dt, Wrap(d, fun)));
    }

    public bool has(int timerid) => timerid != 0 && Datas.ContainsKey(timerid);

    /// <summary>Forgets the id and cancels it at the manager (also an id registered elsewhere).</summary>
    public bool Cancel(int timerid)
    {
        if (timerid == 0) return false;
        bool removed = Datas.Remove(timerid);
        bool cancelled = mgr.Cancel(timerid);
        return removed || cancelled;
    }

    /// <summary>Does nothing: the manager underneath is pumped by its owner.</summary>
    public void CheckTimer() { }

    public void Release()
    {
        foreach (int id in Datas.Keys) mgr.Cancel(id);
        Datas.Clear();
    }

    private int Keep(Data d, int id)
    {
        d.id = id;
        if (id != 0) Datas[id] = d;
        return id;
    }

    private Action Wrap(Data d, Action fun) => () =>
    {
        Count(d);
        fun?.Invoke();
    };

    private Action<T> Wrap<T>(Data d, Action<T> fun) => p =>
    {
        Count(d);
        fun?.Invoke(p);
    };

    private Action<T1, T2> Wrap<T1, T2>(Data d, Action<T1, T2> fun) => (t1, t2) =>
    {
        Count(d);
        fun?.Invoke(t1, t2);
    };

    // The manager calls a timer with a count of 1, 0 or less exactly once: forget it at that call too.
    private void Count(Data d)
    {
        if (d.total-- <= 1) Datas.Remove(d.id);
    }
}
