using BenchmarkDotNet.Attributes;
using wTimer;

namespace Bench;

/// <summary>
/// 10,000 repeating clock timers with intervals from 0.1 s to 10 s, checked once per 60 Hz frame of a fake clock:
/// the timer manager against a plain array scanned for due entries with the same reschedule rule. Figures are
/// per frame.
/// </summary>
[MemoryDiagnoser]
public class ClockTimerBench
{
    private const int Timers = 10_000;
    private const long Frame = 10_000_000 / 60;

    private sealed class Clock : GetTime, IGetTime
    {
        public long Now = new DateTime(2026, 5, 4).Ticks;

        public Clock() : base(null) => gettime = () => Now;
    }

    private static long s_calls;
    private static readonly Action s_call = static () => s_calls++;

    private Clock _clock;
    private TimerMgr _mgr;
    private long[] _due;
    private long[] _interval;
    private Action[] _calls;
    private long _plainNow;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new Clock();
        _mgr = new TimerMgr(_clock);
        _due = new long[Timers];
        _interval = new long[Timers];
        _calls = new Action[Timers];
        _plainNow = _clock.Now;
        for (int i = 0; i < Timers; i++)
        {
            float seconds = 0.1f + (i % 100) * 0.099f;
            _mgr.Register(seconds, int.MaxValue, s_call);
            _interval[i] = (long)(seconds * 10_000_000f);
            _due[i] = _plainNow + _interval[i];
            _calls[i] = s_call;
        }
    }

    [Benchmark(Baseline = true)]
    public void PlainScan()
    {
        long now = _plainNow += Frame;
        for (int i = 0; i < _due.Length; i++)
        {
            if (_due[i] > now) continue;
            try { _calls[i](); }
            catch (Exception) { }
            _due[i] = now + _interval[i];
        }
    }

    [Benchmark]
    public void TimerMgrCheck()
    {
        _clock.Now += Frame;
        _mgr.CheckTimer();
    }
}
