/*
 * Tests how smooth switches run over time: the blending arithmetic of SmoothData, then whole runs
 * on a stepped clock. Most runs use Mover, a root with one Pos element that takes x from 0 to 100,
 * normally in four steps of 0.25 s. A switch registers a frame callback in the entry's
 * frameupdate, each step moves the target, and the end of the run clears both that field and the
 * root's isSmoothing. The tests interrupt such runs in different ways and check that no old run
 * goes on writing.
 */
using Engine;
using Kp.UI.State;
using XTools;
using Kind = Kp.UI.State.Type;

namespace StartInit.Tests.UI.State;

public class SmoothingTests
{
    [Fact]
    public void BlendsRunFromTheStartValueAndClampTheProgress()
    {
        // Each type of start value has its own slot, so they can all be set together. Setting the
        // int again to 0 leaves the float at 2, and SetAngle does not disturb the Vector3 (1, 2,
        // 3).
        var sd = new SmoothData();
        sd.Set(10);
        sd.Set(2f);
        sd.Set(new Vector3(1, 2, 3));
        sd.SetV4(new Vector4(0, 10, 20, 30));
        sd.Set(new Color32(0, 100, 255, 10));
        sd.SetAngle(new Vector3(0, 0, 0));

        Assert.Equal(5, sd.Get(0, 0.5f));
        Assert.Equal(7, sd.Get(5, 0.5f)); // 7.5 truncated
        sd.Set(0);
        Assert.Equal(-2, sd.Get(-5, 0.5f)); // -2.5 truncated toward zero
        Assert.Equal(3f, sd.Get(4f, 0.5f));
        Assert.Equal(4f, sd.Get(4f, 1.5f));
        Assert.Equal(2f, sd.Get(4f, -1f));
        Assert.Equal(new Vector3(2, 3, 4), sd.Get(new Vector3(3, 4, 5), 0.5f));
        Assert.Equal(new Vector4(5, 10, 15, 20), sd.Get(new Vector4(10, 10, 10, 10), 0.5f));
        Assert.Equal(new Color32(127, 50, 255, 10), sd.Get(new Color32(255, 0, 255, 11), 0.5f));
        Assert.Equal(45f, sd.GetAngle(new Vector3(0, 0, 90), 0.5f).z, 3);
        Assert.Equal(90f, sd.GetAngle(new Vector3(0, 0, 90), 2f).z, 3);

        // Free resets the timer but leaves the start values, so a reused record has to be Set
        // before it is read with Get.
        sd.esc_timer = 3f;
        sd.Free();
        Assert.Equal((0f, 2f), (sd.esc_timer, sd.floatValue));
    }

    // A root whose element moves "target" from x 0 (state 0, at once) to x 100 (state 1, smoothly over 1 s).
    sealed class Mover
    {
        public readonly StateRoot Root;
        public readonly Transform Target = new SceneObject("target").Transform;
        public readonly Element Element;

        /// <summary>
        /// State 0 writes at once unless backSmooth is given; state 1 is smooth in either case.
        /// Both entries share smoothTime.
        /// </summary>
        public Mover(StateWorld w, float smoothTime = 1f, bool backSmooth = false)
        {
            Root = w.Root("home", "away");
            Element = StateWorld.Make(Kind.Pos, Target,
                new ElementStateData { vector3 = Vector3.Zero, isSmooth = backSmooth, smoothTime = smoothTime },
                new ElementStateData { vector3 = new Vector3(100, 0, 0), isSmooth = true, smoothTime = smoothTime });
            Root.elements.Add(Element);
            w.Engine.FrameTime = 0.25;
            w.Step();
        }

        public float X => Target.LocalPosition.x;
    }

    [Fact]
    public void ASmoothSwitchWritesOncePerFrameAndEndsExactlyOnTheValue()
    {
        using var w = new StateWorld();
        var m = new Mover(w);

        m.Root.CurrentState = 1;
        Assert.Equal(0f, m.X);
        Assert.True(m.Root.isSmoothing);
        Assert.NotNull(m.Element.stateData[1].frameupdate);

        // Each 0.25 s step adds a quarter of 100. The fifth step comes after the end and must
        // change nothing.
        var seen = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            w.Step();
            seen.Add(m.X);
        }

        Assert.Equal(new[] { 25f, 50f, 75f, 100f, 100f }, seen);
        Assert.False(m.Root.isSmoothing);
        Assert.Null(m.Element.stateData[1].frameupdate);
    }

    [Fact]
    public void SixtyFramesOfOneSecondGiveAboutSixtyWritesTheLastAtTheValue()
    {
        using var w = new StateWorld();
        var m = new Mover(w);
        w.Engine.FrameTime = 1.0 / 60.0;
        m.Root.CurrentState = 1;
        int writes = 0;
        float last = m.X;
        // Counts the frames in which x changed. The range of 59 to 61 leaves room for rounding
        // when sixtieths of a second are summed, but the last value must be exactly 100.
        while (m.Root.isSmoothing && writes < 100)
        {
            w.Step();
            if (m.X != last) ++writes;
            last = m.X;
        }
        Assert.InRange(writes, 59, 61);
        Assert.Equal(100f, m.X);
    }

    [Fact]
    public void ARootWithSmoothingOffWritesAtOnce()
    {
        using var w = new StateWorld();
        var m = new Mover(w);
        m.Root.isSmooth = false;
        // Set by hand as if a run were under way; the immediate switch must still leave the root
        // not smoothing.
        m.Element.isSmoothing = true;

        m.Root.CurrentState = 1;

        Assert.Equal(100f, m.X);
        Assert.False(m.Root.isSmoothing);
        Assert.Null(m.Element.stateData[1].frameupdate);
    }

    [Fact]
    public void SwitchingToTheSameStateAgainRestartsFromThePartlyBlendedValue()
    {
        using var w = new StateWorld();
        var m = new Mover(w);
        m.Root.CurrentState = 1;
        w.Step(2);
        Assert.Equal(50f, m.X);

        // Passing true repeats the switch although state 1 is current. The new run takes a full
        // second from 50, so one step adds a quarter of the remaining 50 and gives 62.5.
        m.Root.SetCurrentState(1, true);
        w.Step();
        Assert.Equal(62.5f, m.X);
        w.Step(3);
        Assert.Equal(100f, m.X);
        Assert.False(m.Root.isSmoothing);
    }

    [Fact]
    public void AnImmediateSwitchDuringARunEndsTheRunOfTheOtherState()
    {
        using var w = new StateWorld();
        var m = new Mover(w);
        m.Root.CurrentState = 1;
        w.Step();

        // The run to cancel belongs to the entry of state 1, not to the entry now applied. Left
        // alive, it would move x off 0 again during the next four steps.
        m.Root.CurrentState = 0;
        w.Step(4);

        Assert.Equal(0f, m.X);
        Assert.Null(m.Element.stateData[1].frameupdate);
        Assert.False(m.Root.isSmoothing);
    }

    [Fact]
    public void SmoothingTurnedOffDuringARunWritesAtOnceAndEndsThatRun()
    {
        using var w = new StateWorld();
        var m = new Mover(w);
        m.Root.CurrentState = 1;
        w.Step();
        Assert.Equal(25f, m.X);

        // Here the run to end belongs to the same entry that is now written at once.
        m.Root.isSmooth = false;
        m.Root.SetCurrentState(1, true);
        Assert.Equal(100f, m.X);
        Assert.Null(m.Element.stateData[1].frameupdate);
        w.Step();

        Assert.Equal(100f, m.X);
        Assert.False(m.Root.isSmoothing);
    }

    [Fact]
    public void ASmoothSwitchBackDuringARunLeavesOnlyTheNewRun()
    {
        using var w = new StateWorld();
        var m = new Mover(w, backSmooth: true);
        m.Root.CurrentState = 1;
        w.Step(2);

        // The way back starts at 50 and takes a whole second: one step gives 37.5, three more give
        // 0. A surviving first run would pull x towards 100.
        m.Root.CurrentState = 0;
        w.Step();
        Assert.Equal(37.5f, m.X);
        Assert.True(m.Root.isSmoothing);
        w.Step(3);
        Assert.Equal(0f, m.X);
        Assert.False(m.Root.isSmoothing);
    }

    /// <summary>
    /// Reads the number of free SmoothData records through the private fields "pool" and "bufs".
    /// Renaming either one still compiles but makes this throw at run time.
    /// </summary>
    static int Pooled()
    {
        var pool = typeof(Buff<SmoothData>).GetField("pool", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null);
        var bufs = pool!.GetType().GetField("bufs", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(pool);
        return ((BestList<SmoothData>)bufs!).Count;
    }

    [Fact]
    public void CancelledAndRestartedRunsGiveTheirRecordsBack()
    {
        using var w = new StateWorld();
        var m = new Mover(w, backSmooth: true);
        w.Step(5);
        // The pool is static, so the count is compared with its own earlier value and not with a
        // fixed number.
        int before = Pooled();
        // Every pass restarts a run that is still going, so each restart has to return the
        // cancelled run's record. A record returned twice would raise the count.
        for (int i = 0; i < 20; i++)
        {
            m.Root.SetCurrentState(1, true);
            w.Step();
        }
        m.Root.CurrentState = 0;
        w.Step();
        m.Root.isSmooth = false;
        m.Root.SetCurrentState(0, true);
        Assert.False(m.Root.isSmoothing);
        Assert.Equal(before, Pooled());

        m.Root.isSmooth = true;
        m.Root.SetCurrentState(1, true);
        w.Step(5);
        Assert.Equal(100f, m.X);
        Assert.Equal(before, Pooled());
    }

    /// <summary>
    /// Even with no time to blend over, the switch itself writes nothing; the value arrives with
    /// the first step.
    /// </summary>
    [Fact]
    public void ASmoothTimeOfZeroFinishesAtTheFirstPass()
    {
        using var w = new StateWorld();
        var m = new Mover(w, smoothTime: 0f);
        m.Root.CurrentState = 1;
        Assert.Equal(0f, m.X);
        w.Step();
        Assert.Equal(100f, m.X);
        Assert.False(m.Root.isSmoothing);
    }

    [Fact]
    public void ATargetDestroyedDuringARunEndsItQuietly()
    {
        using var w = new StateWorld();
        var m = new Mover(w);
        m.Root.CurrentState = 1;
        w.Step();
        EngineObject.Destroy(m.Target.SceneObject);
        w.Step(2);

        Assert.False(m.Root.isSmoothing);
        Assert.Null(m.Element.stateData[1].frameupdate);
        Assert.Empty(w.Log.Errors);
        Assert.Empty(w.Log.Exceptions);
    }

    /// <summary>
    /// An Image is no RectTransform, so UWidth logs one error with the kind and the state index.
    /// The null target of UAlpha adds no message.
    /// </summary>
    [Fact]
    public void ATargetOfAnotherClassIsLoggedAndAMissingOneIsNot()
    {
        using var w = new StateWorld();
        var root = w.Root("a");
        var image = new SceneObject("img").AddComponent<Image>();
        var entry = new ElementStateData { vector3 = new Vector3(0.5f, 0, 0) };
        root.elements.Add(StateWorld.Make(Kind.UWidth, image, entry));
        root.elements.Add(StateWorld.Make(Kind.UAlpha, null, entry));

        root.SetCurrentState(0, true);

        Assert.Equal(new[] { "element:UWidth index:0 target = null!" }, w.Log.Errors);
        Assert.Equal(1f, image.Color.a);
    }

    /// <summary>
    /// The run must take the image's current colour in each frame and replace just its alpha; a
    /// colour stored at the start would undo the changes to red and blue. No smoothTime is set, and
    /// alpha 0.5 after two 0.25 s steps shows a default of one second.
    /// </summary>
    [Fact]
    public void TheAlphaRunKeepsColourChangesMadeByOthers()
    {
        using var w = new StateWorld();
        var root = w.Root("shown", "faded");
        var image = new SceneObject("img").AddComponent<Image>();
        root.elements.Add(StateWorld.Make(Kind.UAlpha, image,
            new ElementStateData { vector3 = new Vector3(1, 0, 0) },
            new ElementStateData { vector3 = Vector3.Zero, isSmooth = true }));
        w.Engine.FrameTime = 0.25;
        w.Step();

        root.CurrentState = 1;
        image.Color = new Color(1, 0, 0, image.Color.a);
        w.Step(2);
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
        image.Color = new Color(0, 0, 1, image.Color.a);
        w.Step(2);
        Assert.Equal(new Color(0, 0, 1, 0f), image.Color);
    }

    /// <summary>
    /// A callback returns true to be called again and false to stop. The second one cancels the
    /// first before it ever runs, is called twice and then ends, so the third update calls nothing:
    /// (0, 2).
    /// </summary>
    [Fact]
    public void EachFrameCallbackOfAnEntryCancelsTheOneBefore()
    {
        using var w = new StateWorld();
        var sd = new ElementStateData();
        int a = 0, b = 0;
        sd.AddFrameUpdate(() => { ++a; return true; });
        var first = sd.frameupdate;
        sd.AddFrameUpdate(() => { ++b; return b < 2; });
        Assert.True(first.bCannel);

        TimerMgrObj.Instance.Update();
        TimerMgrObj.Instance.Update();
        TimerMgrObj.Instance.Update();
        Assert.Equal((0, 2), (a, b));
        Assert.Null(sd.frameupdate);

        // A callback that throws is also dropped, and the exception does not leave Update. A null
        // callback leaves no registration after the next update.
        sd.AddFrameUpdate(() => throw new InvalidOperationException("boom"));
        TimerMgrObj.Instance.Update();
        Assert.Null(sd.frameupdate);
        sd.AddFrameUpdate(null);
        TimerMgrObj.Instance.Update();
        Assert.Null(sd.frameupdate);
    }
}
