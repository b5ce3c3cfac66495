using CommonBase;

namespace wTimer;

/// <summary>
/// Keeps clock timers ordered by due tick and runs the due ones when <see cref="CheckTimer"/> is called. Timers
/// due at the same tick run in the order in which they were filed; a repeating timer is due again one interval
/// after the check that ran it; a timer made during a check is first considered by the next one. A callback's
/// error is logged and the other timers still run. Ids count up from 1 and are never reused.
/// </summary>
public partial class TimerMgr : ITimerMgr
{
    private const long TicksPerSecond = 10_000_000;
    private const long Day = 864_000_000_000;
    private const long Week = 7 * Day;
    private const long DateTimeInterval = int.MaxValue;

    private bool _isOverdue;
    private readonly IGetTime _getTime;
    private int m_timerid;
    private readonly SortedDictionaryM<long, TimerData> m_timerList = new();
    private readonly Dictionary<int, TimerData> m_timerMap = new();
    private readonly Queue<TimerData> CheckList = new();
    private long currentTime;

    public TimerMgr(IGetTime time)
    {
        _getTime = time ?? new DefalutGetTime();
    }

    /// <summary>While set, registrations are refused; checks, cancels and releases still work.</summary>
    public bool isOverdue
    {
        get => _isOverdue;
        set => _isOverdue = value;
    }

    public IGetTime GetTime => _getTime;

    /// <summary>The number of live timers.</summary>
    internal int Count => m_timerMap.Count;

    public bool has(int timerid) => timerid != 0 && m_timerMap.ContainsKey(timerid);

    public bool Cancel(int timerid)
    {
        if (timerid == 0 || !m_timerMap.Remove(timerid, out TimerData data)) return false;
        m_timerList.Remove(data.lastTime, data);
        data.Release();
        data.bCannel = true;
        return true;
    }

    public void Release()
    {
        foreach (TimerData data in m_timerMap.Values)
        {
            data.Release();
            data.bCannel = true;
        }
        m_timerMap.Clear();
        m_timerList.Clear();
    }

    public void CheckTimer()
    {
        if (m_timerList.Count == 0) return;
        currentTime = _getTime.GetCurrentTime();
        foreach (KeyValuePair<long, TimerData> pair in m_timerList)
        {
            if (pair.Key > currentTime) break;
            CheckList.Enqueue(pair.Value);
        }

        while (CheckList.Count > 0)
        {
            TimerData data = CheckList.Dequeue();
            m_timerList.Remove(data.lastTime, data);
            if (data.bCannel)
            {
                if (m_timerMap.Remove(data.id)) data.Release();
                continue;
            }

            data.num--;
            if (data.handler == null)
            {
                Log.Error("timer.fun == null");
            }
            else
            {
                try { data.handler.OnCall(); }
                catch (Exception ex) { Log.Exception(ex); }
            }

            if (data.num > 0 && !data.bCannel)
            {
                data.lastTime = Later(currentTime, data.intervalTime);
                m_timerList.Add(data.lastTime, data);
            }
            else if (m_timerMap.Remove(data.id))
            {
                data.Release();
                data.bCannel = true;
            }
        }
    }
}
