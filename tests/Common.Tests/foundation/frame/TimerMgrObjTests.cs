/*
 * Tests TimerMgrObj, which runs one list of callbacks on Update and another on LateUpdate, and
 * keeps the frame count, the sampled clock and the measured FPS. Those figures are static, while
 * the tests build their own managers and expect the count to start anew with each. Time comes from
 * the headless engine's clock, which the tests set by hand.
 */
using Common.Tests.Infrastructure;
using Platform.Headless;
using XTools;

namespace Common.Tests.Foundation.Frame;

public class TimerMgrObjTests
{
    [Fact]
    public void FpsIsMeasuredOverEachSecondOfTicksWithASteppedClock()
    {
        using var engine = new HeadlessEngine();
        var mgr = new TimerMgrObj();
        var reports = new List<(int Tick, int Fps)>();
        mgr.OnUpdateFPS = fps => reports.Add((TimerMgrObj.frameCount, fps));

        for (int k = 0; k < 130; ++k)
        {
            engine.Clock.Set(k * 0.016);
            mgr.Update();
            // Tick 63 comes at 0.992 s, just short of a full second, so there is no measurement
            // yet.
            if (k == 62) Assert.Equal(0, TimerMgrObj.Fps);
        }

        // 1.008 s is the first tick time at or past one second (the 64th tick); the next is 2.016 s (the 127th).
        Assert.Equal(new[] { (64, 64), (127, 63) }, reports);
        Assert.Equal(63, TimerMgrObj.Fps);
        Assert.Equal(130, TimerMgrObj.frameCount);
    }

    [Fact]
    public void TheClockIsSampledAtTheTickOnly()
    {
        using var engine = new HeadlessEngine();
        var mgr = new TimerMgrObj();
        engine.Clock.Advance(2.5);
        mgr.Update();
        // The clock moves on without a tick, so the stored time must stay at 2.5.
        engine.Clock.Advance(1.0);
        Assert.Equal(2.5f, TimerMgrObj.realtimeSinceStartup);
        Assert.Equal(1, TimerMgrObj.frameCount);
    }

    [Fact]
    public void TheTwoListsRunOnTheirOwnTicks()
    {
        var mgr = new TimerMgrObj();
        var seen = new List<string>();
        mgr.AddUpdate(() => seen.Add("u"));
        mgr.AddUpdate<int>(i => seen.Add("u" + i), 1);
        mgr.AddUpdate<int, int>((a, b) => { seen.Add($"u{a}{b}"); return false; }, 2, 3);
        mgr.AddLateUpdate(() => seen.Add("l"));
        mgr.AddLateUpdate(() => { seen.Add("lb"); return false; });
        mgr.AddLateUpdate<int>(i => { seen.Add("l" + i); return false; }, 4);
        mgr.AddLateUpdate<int, int, int>((a, b, c) => { seen.Add($"l{a}{b}{c}"); return false; }, 5, 6, 7);
        // LateUpdate goes first to show that it leaves the update list alone. Its entries all run
        // once, so the later LateUpdate adds nothing.
        mgr.LateUpdate();
        Assert.Equal(new[] { "l", "lb", "l4", "l567" }, seen);
        seen.Clear();
        mgr.Update();
        mgr.LateUpdate();
        Assert.Equal(new[] { "u", "u1", "u23" }, seen);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndDroppedAndTheTickGoesOn()
    {
        using var capture = new LogCapture();
        var mgr = new TimerMgrObj();
        int calls = 0, others = 0;
        mgr.AddUpdate(() => { ++calls; throw new InvalidOperationException(); });
        mgr.AddUpdate(() => { ++others; return true; });
        mgr.Update();
        mgr.Update();
        // The failing callback is gone after the first tick, while the other runs in both.
        Assert.Equal((1, 2), (calls, others));
        Assert.Single(capture.Log.Exceptions);
    }

    [Fact]
    public void TheHubIsAPlainSingleton()
    {
        // Instance is static, so the test releases it first to start from a known state, and again
        // at the end to leave none behind.
        TimerMgrObj.ReleaseInstance();
        Assert.Null(TimerMgrObj.Instance);
        TimerMgrObj.CreateInstance();
        Assert.NotNull(TimerMgrObj.Instance);
        Assert.Equal(0, TimerMgrObj.frameCount);
        TimerMgrObj.ReleaseInstance();
    }
}
