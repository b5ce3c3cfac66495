/*
 * Checks how HeadlessBackend.Present keeps to a target frame rate: against the system clock it
 * really waits, and with a FakeClock it moves the clock forward instead.
 */
using System.Diagnostics;
using Engine;
using Platform.Headless;

namespace Platform.Tests.Loop;

public class HeadlessPacingTests
{
    [Fact]
    public void PacedFramesNeverRunAheadOfTheTargetRate()
    {
        var backend = new HeadlessBackend(new SystemClock()) { PaceToTargetFrameRate = true };
        backend.SetTargetFrameRate(100);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < 10; i++)
            backend.Present();
        // Ten frames at 100 per second cannot take less than about 0.1 s (the first is due one frame on).
        Assert.True(watch.Elapsed.TotalSeconds >= 0.09, $"10 paced frames took {watch.Elapsed.TotalSeconds:0.000} s");
    }

    [Fact]
    public void AFakeClockAdvancesInsteadOfWaiting()
    {
        var clock = new FakeClock();
        var backend = new HeadlessBackend(clock) { AdvanceClockOnPresent = true, PaceToTargetFrameRate = true };
        backend.SetTargetFrameRate(50);
        for (int i = 0; i < 5; i++)
            backend.Present();
        // Five frames at 50 per second are 5 × 0.02 = 0.1 s of clock time.
        Assert.Equal(0.1, clock.Seconds, 6);
    }
}
