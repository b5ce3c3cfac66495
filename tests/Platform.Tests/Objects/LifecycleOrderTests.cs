/*
 * Fixes the order in which the engine calls behaviour hooks over an object's life: creation,
 * enabling, first run, update, late update, disabling, destruction and quitting. Most tests attach
 * recorders that write "tag.hook" entries to one shared list, step the headless engine, then
 * compare the list with the exact expected sequence. Take and Hooks empty that list as they read
 * it, so each assertion covers only what happened since the last one. The later tests cover
 * throwing hooks and the per-frame call lists, which must keep their order as behaviours leave and
 * rejoin.
 */
#nullable enable

using Engine;
using Platform.Headless;
using Platform.Tests.Infrastructure;

namespace Platform.Tests.Objects;

public sealed class LifecycleOrderTests
{
    /// <summary>
    /// Copies the entries before clearing, because the recorders keep writing to the same list and
    /// the caller needs a result that no longer changes.
    /// </summary>
    private static string[] Take(List<string> log)
    {
        string[] a = log.ToArray();
        log.Clear();
        return a;
    }

    [Fact]
    public void HooksRunInEngineOrderAcrossObjectsIncludingOnesCreatedAndDestroyedDuringAFrame()
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        var a = new SceneObject("A");
        var a1 = Recorder.Add(a, "A1", log);
        Recorder.Add(a, "A2", log);
        var b = new SceneObject("B");
        Recorder.Add(b, "B1", log);
        // No step has run yet: the created and enabled hooks run inside the call that adds the
        // component, so each component finishes both before the next one is added.
        Assert.Equal(new[] { "A1.created", "A1.enabled", "A2.created", "A2.enabled", "B1.created", "B1.enabled" }, Take(log));

        engine.Step();
        // Each phase goes through all the behaviours before the next phase starts, so A2 has its
        // first run before A1 has its first update.
        Assert.Equal(new[]
        {
            "A1.first", "A2.first", "B1.first",
            "A1.update", "A2.update", "B1.update",
            "A1.late", "A2.late", "B1.late",
        }, Take(log));

        SceneObject? c = null;
        // Runs in the middle of the update pass, with A2 and B1 still to come, so it shows what
        // adding and destroying do to a pass already under way.
        a1.OnUpdateAction = _ =>
        {
            c = new SceneObject("C");
            Recorder.Add(c, "C1", log);
            EngineObject.Destroy(b);
        };
        engine.Step();
        // The new object is created at once but runs from the next frame; the destroyed one lives to the frame's end.
        Assert.Equal(new[]
        {
            "A1.update", "C1.created", "C1.enabled", "A2.update", "B1.update",
            "A1.late", "A2.late", "B1.late",
            "B1.disabled", "B1.destroyed",
        }, Take(log));
        Assert.True(b == null);

        engine.Step();
        // C1 has its first run before anyone updates, then takes its place at the end of each
        // pass. There is no second "C1.created", so the action given to A1 acts in one frame only.
        Assert.Equal(new[] { "C1.first", "A1.update", "A2.update", "C1.update", "A1.late", "A2.late", "C1.late" }, Take(log));
    }

    [Fact]
    public void DeactivationAndReactivationRunOnlyEnableAndDisableHooks()
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        var a = new SceneObject("A");
        Recorder.Add(a, "A1", log);
        engine.Step();
        log.Clear();

        // The step taken while inactive logs nothing, and after reactivation there is no second
        // "created" or "first".
        a.SetActive(false);
        engine.Step();
        a.SetActive(true);
        engine.Step();
        Assert.Equal(new[] { "A1.disabled", "A1.enabled", "A1.update", "A1.late" }, Take(log));
    }

    [Fact]
    public void ComponentAddedToInactiveObjectIsCreatedWhenTheObjectFirstBecomesActive()
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        var parent = new SceneObject("P");
        // The parent must be inactive before the recorder is added, or the created hook would run
        // at once. The child's own flag stays true; only its state in the hierarchy is false.
        parent.SetActive(false);
        var child = new SceneObject("C", parent.Transform);
        Recorder.Add(child, "C1", log);
        engine.Step();
        Assert.Empty(log);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "C1.created", "C1.enabled" }, Take(log));
        engine.Step();
        Assert.Equal(new[] { "C1.first", "C1.update", "C1.late" }, Take(log));
    }

    [Fact]
    public void BehaviourDisabledBeforeItsFirstRunGetsItWhenEnabledAgain()
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        var so = new SceneObject("D");
        var d = Recorder.Add(so, "D1", log);
        // Disabled before any step, so the first run is still owed. It is held back until a frame
        // in which the behaviour is enabled.
        d.Enabled = false;
        engine.Step();
        Assert.Equal(new[] { "D1.created", "D1.enabled", "D1.disabled" }, Take(log));
        Assert.False(d.IsActiveAndEnabled);

        d.Enabled = true;
        engine.Step();
        Assert.Equal(new[] { "D1.enabled", "D1.first", "D1.update", "D1.late" }, Take(log));
    }

    [Fact]
    public void DestroyImmediateRunsHooksInsideTheCallAndDestroyingADisabledBehaviourSkipsDisable()
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        var so = new SceneObject("E");
        var e1 = Recorder.Add(so, "E1", log);
        var e2 = Recorder.Add(so, "E2", log);
        // The disabled hook fires here and is then cleared from the log, so that later entries
        // come only from the destroy calls.
        e2.Enabled = false;
        log.Clear();

        EngineObject.DestroyImmediate(e1);
        Assert.Equal(new[] { "E1.disabled", "E1.destroyed" }, Take(log));
        // E2 is still attached, so a lookup may rightly return it. The expression turns everything
        // except E1 into null and so fails only if the destroyed E1 is found.
        Assert.Null(so.GetComponent<Recorder>() is { } r && r == e1 ? r : null);

        // E2 was told of its disabling earlier, so it gets the destroyed hook alone.
        EngineObject.DestroyImmediate(so);
        Assert.Equal(new[] { "E2.destroyed" }, Take(log));
    }

    [Fact]
    public void DestroyingAParentTakesChildrenAndTheirComponentsWithIt()
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        var p = new SceneObject("P");
        Recorder.Add(p, "P1", log);
        var c = new SceneObject("C", p.Transform);
        Recorder.Add(c, "C1", log);
        log.Clear();

        EngineObject.Destroy(p);
        engine.Step();
        // The frame runs in full before the destroy takes effect, first runs included. Then the
        // parent's component gets both of its closing hooks before the child's gets any.
        Assert.Equal(new[] { "P1.first", "C1.first", "P1.update", "C1.update", "P1.late", "C1.late", "P1.disabled", "P1.destroyed", "C1.disabled", "C1.destroyed" },
            Take(log));
        Assert.True(c == null);
        Assert.Equal(0, Engine.Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void QuitHooksRunOnceAndTheLoopStops()
    {
        // There is no using here, because the test calls Dispose itself and checks the hooks that
        // run inside it.
        var engine = new HeadlessEngine();
        var log = new List<string>();
        Recorder.Add(new SceneObject("Q"), "Q1", log);
        int quitting = 0;
        App.Quitting += () => quitting++;
        engine.Step();
        log.Clear();

        // Quitting does not cut the frame short: update and late update still run, then the quit
        // hook. A further step logs nothing, since the loop has stopped.
        App.Quit();
        engine.Step();
        Assert.Equal(new[] { "Q1.update", "Q1.late", "Q1.quit" }, Take(log));
        Assert.False(engine.Loop.IsRunning);
        engine.Step();
        Assert.Empty(log);

        engine.Dispose();
        Assert.Equal(new[] { "Q1.disabled", "Q1.destroyed" }, Take(log));
        // Checked after Dispose, so it also shows that shutting down does not raise the event a
        // second time.
        Assert.Equal(1, quitting);
    }

    [Fact]
    public void ClosingTheWindowQuits()
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        Recorder.Add(new SceneObject("W"), "W1", log);
        engine.Backend.IsCloseRequested = true;
        // The close request is already set when the loop starts, so none of the 100 allowed frames
        // is counted, yet the quit hook still runs.
        int frames = engine.Loop.Run(100);
        Assert.Equal(0, frames);
        Assert.Contains("W1.quit", log);
    }

    [Fact]
    public void ExceptionInAHookIsLoggedAndTheFrameGoesOn()
    {
        using var engine = new HeadlessEngine();
        using var capture = new LogCapture();
        var log = new List<string>();
        var so = new SceneObject("X");
        var x1 = Recorder.Add(so, "X1", log);
        Recorder.Add(so, "X2", log);
        engine.Step();
        log.Clear();

        x1.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        engine.Step();
        // X1 logs its entry before it throws, so it appears here too. It also keeps its late
        // update: a throwing hook does not take the behaviour out of the frame.
        Assert.Equal(new[] { "X1.update", "X2.update", "X1.late", "X2.late" }, Take(log));
        var ex = Assert.Single(capture.OfType(LogType.Exception));
        Assert.Contains("boom", ex.Condition);
        Assert.Contains("OnUpdate", ex.StackTrace);
    }

    /// <summary>
    /// The cases put the throwing behaviours in the middle, at the end, side by side at the start,
    /// apart from each other, and everywhere, so that resuming after an exception can neither skip
    /// nor repeat a neighbour.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 3 })]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 1, 3 })]
    [InlineData(new[] { 0, 1, 2, 3 })]
    public void EveryUpdateAfterAThrowingOneStillRunsOnce(int[] throwing)
    {
        using var engine = new HeadlessEngine();
        using var capture = new LogCapture();
        var log = new List<string>();
        var so = new SceneObject("T");
        var recorders = new Recorder[4];
        for (int i = 0; i < recorders.Length; i++) recorders[i] = Recorder.Add(so, "T" + i, log);
        engine.Step();
        log.Clear();

        foreach (int t in throwing) recorders[t].OnUpdateAction = _ => throw new InvalidOperationException("boom");
        engine.Step();
        // Late entries are dropped, because only the update pass is under test.
        string[] updates = Take(log).Where(e => e.EndsWith(".update", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "T0.update", "T1.update", "T2.update", "T3.update" }, updates);
        // One logged exception for each throwing behaviour, for example 2 for { 1, 3 }.
        Assert.Equal(throwing.Length, capture.OfType(LogType.Exception).Count());
    }

    private sealed class NoHooks : Behaviour { }

    /// <summary>
    /// Overrides a single per-frame hook, so it should be called for late updates and not be
    /// counted for updates.
    /// </summary>
    private sealed class OnlyLate : Behaviour
    {
        public int Late;
        protected override void OnLateUpdate() => Late++;
    }

    [Fact]
    public void BehavioursWithoutPerFrameHooksAreNotCalledPerFrame()
    {
        using var engine = new HeadlessEngine();
        var so = new SceneObject("N");
        so.AddComponent<NoHooks>();
        var late = so.AddComponent<OnlyLate>();
        engine.Step(2);
        Assert.Equal(2, late.Late);
        // Neither behaviour overrides OnUpdate, so the update count stays at zero even though both
        // are enabled.
        Assert.Equal(0, World_UpdateCount());
    }

    [Fact]
    public void HookListsKeepOrderWhenBehavioursLeaveAndRejoinAcrossFrames()
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        var so = new SceneObject("S");
        var r = new Recorder[4];
        for (int i = 0; i < r.Length; i++) r[i] = Recorder.Add(so, "R" + i, log);
        engine.Step();
        // Throws away the creation and first-run entries; only the order in later frames matters.
        Take(log);

        // The first one leaves: the next pass closes the gap and moves the others down.
        r[0].Enabled = false;
        engine.Step();
        Assert.Equal(new[] { "R1.update", "R2.update", "R3.update", "R1.late", "R2.late", "R3.late" }, Hooks(log));

        // A moved one leaves: its own entry goes, not the one at its old place.
        r[2].Enabled = false;
        engine.Step();
        Assert.Equal(new[] { "R1.update", "R3.update", "R1.late", "R3.late" }, Hooks(log));

        // Rejoining appends at the end.
        r[0].Enabled = true;
        // R0 is enabled before R2, and they line up behind R1 and R3 in that order, not in the
        // order they were first added.
        r[2].Enabled = true;
        engine.Step();
        Assert.Equal(new[]
        {
            "R1.update", "R3.update", "R0.update", "R2.update", "R1.late", "R3.late", "R0.late", "R2.late",
        }, Hooks(log));
    }

    /// <summary>
    /// Leaves out the enabled and disabled entries that toggling writes. It empties the log through
    /// Take, so call it once per step.
    /// </summary>
    private static string[] Hooks(List<string> log) =>
        Take(log).Where(e => e.EndsWith(".update", StringComparison.Ordinal) || e.EndsWith(".late", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Reads a public static property by reflection. The names are plain strings, so renaming the
    /// type or the property still compiles and fails only when the test runs.
    /// </summary>
    private static int World_UpdateCount()
        => (int)typeof(EngineObject).Assembly.GetType("Engine.World")!.GetProperty("UpdateCount")!.GetValue(null)!;
}
