/*
 * Checks the three holders that sit on top of TimerMgr: SimpleTimer tracks many timers, while
 * SingleTimer and TimerHandler keep one each. A fake clock is moved by hand and CheckTimer is
 * called after each move, so calls happen only inside Step. The tests compare what a holder
 * remembers with what the manager still has.
 */
using Common.Tests.Infrastructure;
using wTimer;

namespace Common.Tests.Foundation.Timer;

public class TimerHoldersTests
{
    private readonly FakeTime _clock = new(new DateTime(2026, 5, 4, 7, 0, 0));
    private readonly TimerMgr _mgr;

    public TimerHoldersTests() => _mgr = new TimerMgr(_clock);

    /// <summary>
    /// Goes second by second because a repeating timer runs once per check and counts its next
    /// interval from there; one large jump would give a single call.
    /// </summary>
    private void Step(int seconds)
    {
        for (int i = 0; i < seconds; i++)
        {
            _clock.Advance(TimeSpan.FromSeconds(1));
            _mgr.CheckTimer();
        }
    }

    [Fact]
    public void SimpleTimerReleaseCancelsItsOwnTimersOnly()
    {
        var holder = new SimpleTimer(_mgr);
        int mine = 0, theirs = 0;
        int a = holder.Register(1f, 100, () => mine++);
        int b = holder.RegisterDay(8, 0, 0, 1, () => mine++);
        _mgr.Register(1f, 100, () => theirs++);
        Assert.True(holder.has(a) && holder.has(b));
        Step(2);
        holder.Release();
        Step(2);
        // The one-second timer ran twice before Release, and the daily one at 08:00 was not
        // reached from 07:00. The manager's own timer went on to 4.
        Assert.Equal((2, 4), (mine, theirs));
        Assert.False(_mgr.has(a) || _mgr.has(b) || holder.has(a));
        Assert.Same(_clock, holder.GetTime);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-1)]
    public void SimpleTimerForgetsATimerAtItsLastCall(int num)
    {
        var holder = new SimpleTimer(_mgr);
        int calls = 0;
        int id = holder.Register<int>(1f, num, n => calls += n, 1);
        Step(10);
        // Each call adds the state value 1, so calls counts the runs. Counts of 0 and -1 still
        // give one run, after which both holder and manager have dropped the id.
        Assert.Equal(Math.Max(num, 1), calls);
        Assert.False(holder.has(id));
        Assert.False(_mgr.has(id));
    }

    [Fact]
    public void SimpleTimerCancelAlsoCancelsForeignIds()
    {
        var holder = new SimpleTimer(_mgr);
        int foreign = _mgr.Register(1f, 1, () => { });
        // Cancel passes the id on to the manager even if this holder did not register it; an id of
        // 0 stands for no timer and answers false.
        Assert.True(holder.Cancel(foreign));
        Assert.False(_mgr.has(foreign));
        Assert.False(holder.Cancel(0));
        int once = holder.RegisterDateTime(_clock.Local.AddSeconds(1), () => { });
        Step(1);
        Assert.False(holder.has(once));
    }

    [Fact]
    public void SingleTimerKeepsOneTimerAndTimerHandlerDoesNotAskTheManager()
    {
        var single = new SingleTimer(_mgr);
        var calls = new List<string>();
        int first = single.Register(1f, 1, () => calls.Add("first"));
        single.Register(2f, 1, () => calls.Add("second"));
        // Registering again cancels the timer held before, so "first" never runs.
        Assert.False(_mgr.has(first));
        Assert.True(single.isValid());
        Step(3);
        Assert.Equal(new[] { "second" }, calls);
        Assert.False(single.isValid());

        var handler = new TimerHandler(_mgr);
        int h1 = handler.Register(1f, 1, () => calls.Add("h1"));
        handler.Register<string, string>(1f, 1, (x, y) => calls.Add(x + y), "h", "2");
        Assert.False(_mgr.has(h1));
        Step(2);
        Assert.Equal("h2", calls[^1]);
        // The timer has already run by now, but TimerHandler reports its stored id until Cancel
        // clears it. SingleTimer above turned invalid by itself.
        Assert.True(handler.isVaild);
        handler.Cancel();
        Assert.False(handler.isVaild);
    }
}
