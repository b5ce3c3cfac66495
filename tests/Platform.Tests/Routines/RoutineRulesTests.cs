/*
 * Pins down when routines resume, what they may yield and what stops them. A table of small
 * iterators writes marks with the frame number, and one theory compares each mark string with the
 * expected order; the other tests cover shared waits, time scale, stopping, inactive hosts,
 * foreign yield values and starting from the created hook. The first part of a routine runs inside
 * StartRoutine, counted as frame 0, and later parts run inside engine steps. Tests that depend on
 * time fix the frame time at 0.1 s.
 */
#nullable enable

using System.Collections;
using Engine;
using Platform.Headless;
using Platform.Tests.Infrastructure;

namespace Platform.Tests.Routines;

public sealed class RoutineRulesTests
{
    private sealed class Host : Behaviour { }

    /// <summary>Per-case state: the frame number the test is stepping (0 = inside StartRoutine) and the marks written.</summary>
    private sealed class Ctx
    {
        public int Frame;
        public readonly List<string> Marks = new();
        public Host Host = null!;
        public void Mark(string m) => Marks.Add($"{m}@{Frame}");
    }

    /// <summary>
    /// Used both as a yielded iterator and as a routine of its own, so the two ways of nesting can
    /// be compared mark by mark.
    /// </summary>
    private static IEnumerator Inner(Ctx c)
    {
        c.Mark("i1");
        yield return null;
        c.Mark("i2");
    }

    /// <summary>
    /// Throws either inside StartRoutine or during the first engine step. In both cases only "s@0"
    /// is written, and the routine has to end with a logged exception rather than throw into the
    /// caller.
    /// </summary>
    private static IEnumerator Throwing(Ctx c, bool afterYield)
    {
        c.Mark("s");
        if (afterYield) yield return null;
        throw new InvalidOperationException("routine failed");
    }

    /// <summary>
    /// Holds functions, not iterators, because an iterator can be run only once and needs the
    /// context of its test. The keys must match the names in the theory's data, or the lookup
    /// throws.
    /// </summary>
    private static readonly Dictionary<string, Func<Ctx, IEnumerator>> s_cases = new()
    {
        ["null"] = c => Seq(c, null),
        ["int"] = c => Seq(c, 5),
        ["float"] = c => Seq(c, 0.5f),
        ["unknown object"] = c => Seq(c, "not an instruction"),
        ["two nulls"] = TwoNulls,
        ["nested iterator"] = c => Seq(c, Inner(c)),
        ["nested routine handle"] = NestedHandle,
        ["finished routine handle"] = c => Seq(c, c.Host.StartRoutine(Empty())),
        ["wait for seconds"] = c => Seq(c, new WaitForSeconds(0.25f)),
        ["wait until"] = c => Seq(c, new WaitUntil(() => c.Frame >= 3)),
        ["wait while"] = c => Seq(c, new WaitWhile(() => c.Frame < 2)),
        ["exception in first step"] = c => Throwing(c, false),
        ["exception after a yield"] = c => Throwing(c, true),
    };

    /// <summary>
    /// Ends in its first step, so StartRoutine hands back a routine that is already done.
    /// </summary>
    private static IEnumerator Empty() { yield break; }

    /// <summary>
    /// The yielded value is computed before the iterator starts. In the finished handle case the
    /// inner routine has therefore ended before "s" is written.
    /// </summary>
    private static IEnumerator Seq(Ctx c, object? yielded)
    {
        c.Mark("s");
        yield return yielded;
        c.Mark("e");
    }

    /// <summary>
    /// Starts the inner routine between its own marks, so "i1" follows "s" in frame 0. Waiting on
    /// the handle resumes at frame 2, one frame later than yielding the same iterator directly.
    /// </summary>
    private static IEnumerator NestedHandle(Ctx c)
    {
        c.Mark("s");
        yield return c.Host.StartRoutine(Inner(c));
        c.Mark("e");
    }

    private static IEnumerator TwoNulls(Ctx c)
    {
        c.Mark("s");
        yield return null;
        c.Mark("m");
        yield return null;
        c.Mark("e");
    }

    /// <summary>
    /// Each expected string lists marks as name@frame. For example, a wait of 0.25 s is not over at
    /// 0.1 s or 0.2 s and ends at 0.3 s, giving "e@3". Values without a meaning as a wait, such as
    /// 5 or a string, cost one frame like null, while a finished handle costs none and gives "e@0".
    /// </summary>
    [Theory]
    [InlineData("null", "s@0 e@1", false)]
    [InlineData("int", "s@0 e@1", false)]
    [InlineData("float", "s@0 e@1", false)]
    [InlineData("unknown object", "s@0 e@1", false)]
    [InlineData("two nulls", "s@0 m@1 e@2", false)]
    [InlineData("nested iterator", "s@0 i1@0 i2@1 e@1", false)]
    [InlineData("nested routine handle", "s@0 i1@0 i2@1 e@2", false)]
    [InlineData("finished routine handle", "s@0 e@0", false)]
    [InlineData("wait for seconds", "s@0 e@3", false)]
    [InlineData("wait until", "s@0 e@3", false)]
    [InlineData("wait while", "s@0 e@2", false)]
    [InlineData("exception in first step", "s@0", true)]
    [InlineData("exception after a yield", "s@0", true)]
    public void RoutineStepsFollowTheRules(string name, string expected, bool logsException)
    {
        using var engine = new HeadlessEngine { FrameTime = 0.1 };
        using var capture = new LogCapture();
        var c = new Ctx { Host = new SceneObject("host").AddComponent<Host>() };
        // Frame is still 0 here, and the host must be set already because some cases start a
        // further routine on it.
        Routine r = c.Host.StartRoutine(s_cases[name](c));
        // Five steps outlast the longest case, which ends at frame 3, so each routine must be done
        // afterwards.
        for (int f = 1; f <= 5; f++)
        {
            // Set before the step, since the marks and the conditions of the until and while waits
            // read it during the step.
            c.Frame = f;
            engine.Step();
        }
        Assert.Equal(expected, string.Join(" ", c.Marks));
        Assert.True(r.IsDone);
        var exceptions = capture.OfType(LogType.Exception).ToList();
        Assert.Equal(logsException ? 1 : 0, exceptions.Count);
        if (logsException) Assert.Contains("routine failed", exceptions[0].Condition);
    }

    /// <summary>
    /// The first yield comes at 0 s and ends after 0.15 s, at frame 2 (0.2 s). The second counts
    /// from there to 0.35 s and ends at frame 4. A deadline kept in the instance from its first use
    /// would already have passed and give an earlier second frame.
    /// </summary>
    [Fact]
    public void SharedWaitForSecondsInstanceTakesItsDeadlineAtEachYield()
    {
        using var engine = new HeadlessEngine { FrameTime = 0.1 };
        var host = new SceneObject("host").AddComponent<Host>();
        var wait = new WaitForSeconds(0.15f);
        var frames = new List<int>();
        int frame = 0;
        IEnumerator Loop()
        {
            for (int i = 0; i < 2; i++)
            {
                yield return wait;
                frames.Add(frame);
            }
        }
        host.StartRoutine(Loop());
        // The loop counter is the captured variable itself, so the routine records the number of
        // the step that resumed it.
        for (frame = 1; frame <= 6; frame++) engine.Step();
        Assert.Equal(new[] { 2, 4 }, frames);
    }

    [Fact]
    public void RealtimeWaitIgnoresTimeScaleWhileScaledWaitStops()
    {
        using var engine = new HeadlessEngine { FrameTime = 0.1 };
        var host = new SceneObject("host").AddComponent<Host>();
        Time.TimeScale = 0f;
        bool scaledDone = false, realDone = false;
        // Shorter than a single step, so only the stopped time scale can hold it back.
        IEnumerator Scaled() { yield return new WaitForSeconds(0.05f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.15f); realDone = true; }
        host.StartRoutine(Scaled());
        host.StartRoutine(Real());
        engine.Step();
        Assert.False(realDone);
        // Real time reaches 0.2 s here, past the 0.15 s wait; after the first step it was 0.1 s.
        engine.Step();
        Assert.True(realDone);
        engine.Step(5);
        Assert.False(scaledDone);
        Time.TimeScale = 1f;
        engine.Step();
        Assert.True(scaledDone);
    }

    [Fact]
    public void RoutinesStopWhenStoppedDisabledDeactivatedOrDestroyed()
    {
        using var engine = new HeadlessEngine();
        using var capture = new LogCapture();
        var so = new SceneObject("host");
        var host = so.AddComponent<Host>();
        int ticks = 0;
        // All routines of this test raise the same counter, so one that survived its stop would
        // show in the final comparison.
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }

        Routine a = host.StartRoutine(Forever());
        host.StopRoutine(a);
        Assert.True(a.IsDone);

        Routine b = host.StartRoutine(Forever());
        Routine c = host.StartRoutine(Forever());
        host.StopAllRoutines();
        Assert.True(b.IsDone && c.IsDone);

        Routine d = host.StartRoutine(Forever());
        host.Enabled = false;
        Assert.True(d.IsDone);
        // Switched on again so that the next way of stopping is tried on a running host.
        host.Enabled = true;

        Routine e = host.StartRoutine(Forever());
        so.SetActive(false);
        Assert.True(e.IsDone);
        so.SetActive(true);

        Routine f = host.StartRoutine(Forever());
        EngineObject.Destroy(so);
        // Destroy takes effect during a step, so the routine is checked only after one.
        engine.Step();
        Assert.True(f.IsDone);
        int before = ticks;
        engine.Step(3);
        Assert.Equal(before, ticks);
        Assert.Equal(0, host.RoutineCount);
    }

    [Fact]
    public void EachBehaviourStopsOnlyItsOwnRoutinesAfterItsLastOneEndedAndItStartedAgain()
    {
        using var engine = new HeadlessEngine();
        var a = new SceneObject("a").AddComponent<Host>();
        var b = new SceneObject("b").AddComponent<Host>();
        IEnumerator Forever() { while (true) yield return null; }

        IEnumerator first = Forever();
        a.StartRoutine(first);
        Routine second = a.StartRoutine(Forever());
        Routine other = b.StartRoutine(Forever());
        // A routine can be stopped by the iterator it was started with or by the returned handle;
        // both are used here to bring the host's count to zero.
        a.StopRoutine(first);
        a.StopRoutine(second);
        Assert.Equal(0, a.RoutineCount);

        // Started after the host's count fell to zero while the other host still has a routine.
        // The counts show that the new one is entered under its own host.
        Routine again = a.StartRoutine(Forever());
        Routine third = b.StartRoutine(Forever());
        Assert.Equal(1, a.RoutineCount);
        Assert.Equal(2, b.RoutineCount);

        a.StopAllRoutines();
        Assert.True(again.IsDone);
        Assert.False(other.IsDone || third.IsDone);
        engine.Step();
        Assert.Equal(2, b.RoutineCount);
    }

    [Fact]
    public void StartingOnAnInactiveBehaviourRunsNothingAndWarns()
    {
        using var engine = new HeadlessEngine();
        using var capture = new LogCapture();
        var so = new SceneObject("host");
        var host = so.AddComponent<Host>();
        so.SetActive(false);
        bool ran = false;
        IEnumerator R() { ran = true; yield break; }
        // The caller still gets a routine, already done, so code that waits on the result needs no
        // null check.
        Routine r = host.StartRoutine(R());
        Assert.True(r.IsDone);
        Assert.False(ran);
        Assert.Single(capture.OfType(LogType.Warning));
    }

    private sealed class Marker { }

    [Fact]
    public void TranslateYieldGivesMeaningToForeignMarkers()
    {
        using var engine = new HeadlessEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        bool release = false;
        int frame = 0, resumedAt = -1;
        IEnumerator R() { yield return new Marker(); resumedAt = frame; }
        // Must be in place before the start, because the marker is yielded inside StartRoutine.
        // Null leaves other values to the normal rules; without a translation the marker would
        // cost one frame and resume at 1.
        Routine.TranslateYield = o => o is Marker ? new WaitUntil(() => release) : null;
        try
        {
            host.StartRoutine(R());
            for (frame = 1; frame <= 3; frame++) engine.Step();
            Assert.Equal(-1, resumedAt);
            release = true;
            frame = 4;
            engine.Step();
            Assert.Equal(4, resumedAt);
        }
        finally
        {
            // The hook is static and would otherwise reach routines of later tests, so it is
            // cleared even when an assertion throws.
            Routine.TranslateYield = null;
        }
    }

    private sealed class StartsInCreated : Behaviour
    {
        public int Steps;

        /// <summary>
        /// Runs while AddComponent is still at work, so the first step is counted before the caller
        /// gets the component.
        /// </summary>
        protected override void OnCreated() => StartRoutine(Run());

        private IEnumerator Run()
        {
            Steps++;
            yield return null;
            Steps++;
        }
    }

    [Fact]
    public void ARoutineMayStartInTheCreatedHook()
    {
        using var engine = new HeadlessEngine();
        var b = new SceneObject("host").AddComponent<StartsInCreated>();
        Assert.Equal(1, b.Steps);
        engine.Step();
        Assert.Equal(2, b.Steps);
    }
}
