/*
 * Checks the engine's Time values against a HeadlessEngine whose clock advances by a known amount
 * per step: frame count, scaled and unscaled time, the cap on long frames, and what a behaviour
 * sees during its update.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.Loop;

public sealed class TimeTests
{
    [Fact]
    public void FramesAdvanceTimeByTheClockWithTheBacklogClamped()
    {
        using var engine = new HeadlessEngine { FrameTime = 0.1 };
        engine.Step(3);
        Assert.Equal(3, Time.FrameCount);
        Assert.Equal(0.1f, Time.DeltaTime, 5);
        Assert.Equal(0.3f, Time.GameTime, 5);

        // One frame of 5 s is cut to the maximum delta of 1/3 s, so unscaled time reaches about
        // 0.633 while real time goes on to 5.3.
        engine.StepSeconds(5.0);
        Assert.Equal(Time.MaximumDeltaTime, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.3f + 1f / 3f, Time.UnscaledTime, 4);
        Assert.Equal(5.3f, Time.RealtimeSinceStartup, 4);

        Time.TimeScale = 0.5f;
        engine.Step();
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        // A negative scale is stored as zero.
        Time.TimeScale = -1f;
        Assert.Equal(0f, Time.TimeScale);
    }

    private sealed class FrameReader : Behaviour
    {
        public readonly List<int> Seen = new();
        protected override void OnUpdate() => Seen.Add(Time.FrameCount);
    }

    [Fact]
    public void FrameCountIsTheNumberOfCompletedFrames()
    {
        using var engine = new HeadlessEngine();
        var r = new SceneObject("r").AddComponent<FrameReader>();
        engine.Step(3);
        // The count rises after a frame's updates, so the first update sees 0 and the third sees
        // 2.
        Assert.Equal(new[] { 0, 1, 2 }, r.Seen);
    }
}
