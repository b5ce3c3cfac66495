/*
 * Runs one behaviour through its whole life, from creation over a few frames to destruction, as a
 * quick check that engine, frame counter and hooks work together.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.Objects;

public sealed class SmokeTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates;
        public List<string> Log = new();
        protected override void OnCreated() => Log.Add("created");
        protected override void OnEnabled() => Log.Add("enabled");
        protected override void OnFirstRun() => Log.Add("first");
        protected override void OnUpdate() => Updates++;
        protected override void OnDestroyed() => Log.Add("destroyed");
    }

    [Fact]
    public void EngineStepsFramesAndRunsHooks()
    {
        using var engine = new HeadlessEngine();
        var so = new SceneObject("a");
        var c = so.AddComponent<Counter>();
        Assert.Equal(new[] { "created", "enabled" }, c.Log);
        engine.Step(3);
        Assert.Equal(3, c.Updates);
        Assert.Equal(3, Time.FrameCount);
        EngineObject.Destroy(so);
        // Destroy waits for the end of a frame, so the object still counts as alive here.
        Assert.True(so);
        engine.Step();
        Assert.False(so);
        Assert.True(so == null);
        // The log is an ordinary field, readable through the reference after destruction. "first"
        // appears once despite four frames.
        Assert.Equal(new[] { "created", "enabled", "first", "destroyed" }, c.Log);
    }
}
