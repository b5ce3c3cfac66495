/*
 * Checks the shared tween engine through TweenScale: timing, delay, loop styles, easing,
 * direction, events and the reuse done by Begin. Scale builds a tween from 0 to 10, so the x scale
 * reads as ten times the eased factor. Tests of timing advance the headless engine frame by frame
 * with Step or RunFor, while tests of the curve shapes call Sample and need no frames. The
 * constructor runs one frame before a test creates its tween.
 */
using Engine;
using Platform.Headless;
using UI;
using UI.AnimationOrTween;

namespace StartInit.Tests.UI.Tween;

public sealed class TweenerTests : IDisposable
{
    private readonly HeadlessEngine _engine = new() { FrameTime = 0.01 };

    public TweenerTests() => _engine.Step();

    public void Dispose() => _engine.Dispose();

    private static TweenScale Scale(float duration, UITweener.Style style, float delay = 0f)
    {
        var tw = new SceneObject("t").AddComponent<TweenScale>();
        tw.from = Vector3.Zero;
        tw.to = new Vector3(10, 10, 10);
        tw.duration = duration;
        tw.delay = delay;
        tw.style = style;
        return tw;
    }

    /// <summary>Steps until <paramref name="seconds"/> have passed since the tween's first step.</summary>
    private void RunFor(double seconds)
    {
        // Rounding guards against a quotient just under a whole number losing a frame. The extra
        // frame is the one in which the tween first runs and its clock starts: 0.45 s at 0.01 s is
        // 46 frames. Each further call adds that extra frame too, so several calls run slightly
        // longer than their sum.
        int frames = (int)Math.Round(seconds / _engine.FrameTime);
        _engine.Step(frames + 1);
    }

    [Fact]
    public void AOnceTweenWaitsForItsDelayMovesAndFinishesOnceWithCurrentSet()
    {
        var tw = Scale(2, UITweener.Style.Once, delay: 0.5f);
        // A scale of 3 lies on neither end of the tween, so finding it later proves that nothing
        // is written during the delay.
        tw.Transform.LocalScale = new Vector3(3, 3, 3);
        var seen = new List<UITweener>();
        tw.onFinished.AddListener(() => seen.Add(UITweener.current));

        RunFor(0.45);
        Assert.Equal(3f, tw.Transform.LocalScale.x);
        RunFor(1.0);
        // By now 147 frames have run. After the 0.5 s delay that leaves about 0.97 s of movement
        // out of 2 s, a factor near 0.48.
        Assert.InRange(tw.tweenFactor, 0.48f, 0.52f);
        Assert.InRange(tw.Transform.LocalScale.x, 4.8f, 5.2f);
        RunFor(1.1);
        Assert.Equal(10f, tw.Transform.LocalScale.x);
        Assert.False(tw.Enabled);
        // UITweener.current is set to the finishing tween only while its listeners run, so they
        // can tell who called, and it is null again afterwards.
        Assert.Equal(new UITweener[] { tw }, seen);
        Assert.Null(UITweener.current);
        // A finished tween is disabled, so further frames must not raise the event again.
        _engine.Step(10);
        Assert.Single(seen);
    }

    [Theory]
    [InlineData(UITweener.Style.Once, 0.75f)]
    [InlineData(UITweener.Style.Loop, 0.75f)]
    [InlineData(UITweener.Style.PingPong, 0.75f)]
    public void ALengthChangedWhileRunningKeepsTheFactorAndGoesOnAtTheNewRate(UITweener.Style style, float factor)
    {
        // Quarter-second frames: half of a 1 s tween, then a quarter of the new 2 s length per two frames.
        _engine.FrameTime = 0.25;
        var tw = Scale(1, style);
        _engine.Step(2);
        Assert.Equal(0.5f, tw.tweenFactor, 4);
        // Only the rate may change. Recomputing the factor from the elapsed time would give 0.25
        // here and make the scale jump back.
        tw.duration = 2;
        _engine.Step(2);
        Assert.Equal(factor, tw.tweenFactor, 4);
        Assert.Equal(7.5f, tw.Transform.LocalScale.x, 3);
    }

    [Fact]
    public void AOnceTweenWithoutLengthShowsTheEndAndFinishesAtItsFirstStep()
    {
        // A length of zero must not divide by zero or wait: one frame shows the end, disables the
        // tween and raises the event once.
        var tw = Scale(0, UITweener.Style.Once);
        int finished = 0;
        tw.onFinished.AddListener(() => finished++);
        _engine.Step();
        Assert.Equal(10f, tw.Transform.LocalScale.x);
        Assert.False(tw.Enabled);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// With a length of 1 s the raw factor is the number of quarters divided by 4. Five quarters
    /// give 1.25, which PingPong reflects to 0.75 on the way back. Nine give 2.25, which Loop wraps
    /// to 0.25, and PingPong has turned twice and is at 0.25 going forward.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Style.PingPong, 5, 0.75f, Direction.Reverse)]
    [InlineData(UITweener.Style.Loop, 9, 0.25f, Direction.Forward)]
    [InlineData(UITweener.Style.PingPong, 9, 0.25f, Direction.Forward)]
    public void LoopingStylesWrapTheFactor(UITweener.Style style, int quarterSeconds, float factor, Direction direction)
    {
        // The first frame starts the tween and moves it by that frame's time.
        _engine.FrameTime = 0.25;
        var tw = Scale(1, style);
        _engine.Step(quarterSeconds);
        Assert.Equal(factor, tw.tweenFactor, 4);
        Assert.Equal(direction, tw.direction);
        Assert.True(tw.Enabled);
    }

    /// <summary>
    /// Going from 0 to 1 makes the scale equal to the eased factor. EaseIn at 0.5 is 1 - sin(45°) =
    /// 0.2929, and the steeper curve squares that to 0.0858. EaseOut mirrors both. BounceOut is one
    /// minus BounceIn at the mirrored factor, so 0.765625 and 0.234375 add up to 1.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Method.Linear, false, 0.5f, 0.5f)]
    [InlineData(UITweener.Method.EaseIn, false, 0.5f, 0.29289322f)]
    [InlineData(UITweener.Method.EaseOut, false, 0.5f, 0.70710678f)]
    [InlineData(UITweener.Method.EaseInOut, false, 0.5f, 0.5f)]
    [InlineData(UITweener.Method.EaseInOut, false, 0.25f, 0.09084506f)]
    [InlineData(UITweener.Method.EaseIn, true, 0.5f, 0.08578644f)]
    [InlineData(UITweener.Method.EaseOut, true, 0.5f, 0.91421356f)]
    [InlineData(UITweener.Method.EaseInOut, true, 0.25f, 0.0165057f)]
    [InlineData(UITweener.Method.BounceIn, false, 0.5f, 0.765625f)]
    [InlineData(UITweener.Method.BounceOut, false, 0.5f, 0.234375f)]
    [InlineData(UITweener.Method.BounceIn, false, 1f, 1f)]
    public void SampleAppliesTheEasingEquations(UITweener.Method method, bool steeper, float factor, float expected)
    {
        var tw = Scale(1, UITweener.Style.Once);
        tw.from = Vector3.Zero;
        tw.to = Vector3.One;
        tw.method = method;
        tw.steeperCurves = steeper;
        tw.Sample(factor, false);
        Assert.Equal(expected, tw.Transform.LocalScale.x, 3);
    }

    [Fact]
    public void TheBounceIsContinuousAtItsFirstJoint()
    {
        var tw = Scale(1, UITweener.Style.Once);
        // These two inputs differ by a ten-millionth around the point where the first arc of the
        // bounce meets the second. Both must give about 1, or the motion would jump there.
        Assert.Equal(1f, tw.BounceLogic(0.3636359f), 4);
        Assert.Equal(1f, tw.BounceLogic(0.363636f), 3);
        Assert.Equal(1f, tw.BounceLogic(1f), 5);
    }

    [Fact]
    public void AResponseCurveThatOvershootsLeavesTheRangeOnlyForStraightInterpolation()
    {
        // The curve ends at 1.2, a fifth past the end.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1.2f));
        var scale = Scale(1, UITweener.Style.Once);
        scale.from = Vector3.One;
        scale.to = new Vector3(2, 2, 2);
        scale.animationCurve = curve;
        scale.Sample(1, false);
        // Scale is not clamped: 1 + 1.2 * (2 - 1) = 2.2. Alpha, below, stops at 1.
        Assert.Equal(2.2f, scale.Transform.LocalScale.x, 4);

        var go = new SceneObject("a");
        go.AddComponent<Image>();
        var alpha = go.AddComponent<TweenAlpha>();
        alpha.from = 0;
        alpha.to = 1;
        alpha.animationCurve = curve;
        alpha.Sample(1, false);
        Assert.Equal(1f, go.GetComponent<Image>().Color.a);
    }

    // A curve that was the identity when sampled, then changed (or replaced), shapes the next sample.
    [Theory]
    [InlineData("keys")]
    [InlineData("add key")]
    [InlineData("replaced")]
    public void ACurveChangedAfterSamplingShapesTheNextSample(string change)
    {
        var scale = Scale(1, UITweener.Style.Once);
        // This first sample matters: a result remembered from the identity curve must not outlive
        // a change to its keys or a new curve object.
        scale.Sample(0.5f, false);
        Assert.Equal(5f, scale.Transform.LocalScale.x, 4);
        switch (change)
        {
            case "keys": scale.animationCurve.Keys = new[] { new Keyframe(0, 0), new Keyframe(1, 0) }; break;
            case "add key": scale.animationCurve.AddKey(new Keyframe(0.5f, 0.9f, 0f, 0f)); break;
            default: scale.animationCurve = AnimationCurve.Constant(0, 1, 0.3f); break;
        }
        scale.Sample(0.5f, false);
        // The range is 0 to 10, so the expected scale is ten times the new curve's value at 0.5: a
        // flat 0, the added key's 0.9, or the constant 0.3.
        float expected = change switch { "keys" => 0f, "add key" => 9f, _ => 3f };
        Assert.Equal(expected, scale.Transform.LocalScale.x, 4);
    }

    [Fact]
    public void PlayReverseRunsBackToTheStartAndFinishesThere()
    {
        var tw = Scale(0.1f, UITweener.Style.Once);
        // Twenty frames are 0.2 s, twice the tween's length, so it has surely ended and disabled
        // itself.
        _engine.Step(20);
        Assert.Equal(1f, tw.tweenFactor);
        // PlayReverse has to enable the finished tween again, and it runs from the current factor
        // of 1 down to 0.
        tw.PlayReverse();
        Assert.True(tw.Enabled);
        _engine.Step(20);
        Assert.Equal(0f, tw.tweenFactor);
        Assert.Equal(0f, tw.Transform.LocalScale.x);
        Assert.False(tw.Enabled);
        Assert.Equal(Direction.Reverse, tw.direction);
    }

    [Fact]
    public void ToggleGoesForwardFromTheStartAndReversesAMovedTween()
    {
        var tw = Scale(1, UITweener.Style.Once);
        tw.Enabled = false;
        // At factor 0 there is nothing to go back to, so Toggle picks forward. Once the tween has
        // moved, the same call turns it round.
        tw.Toggle();
        Assert.Equal(Direction.Forward, tw.direction);
        _engine.Step(40);
        Assert.InRange(tw.tweenFactor, 0.3f, 0.45f);
        tw.Toggle();
        Assert.Equal(Direction.Reverse, tw.direction);
    }

    [Fact]
    public void BeginTakesTheGroupZeroTweenAndAddsOneWhenOnlyOtherGroupsExist()
    {
        var go = new SceneObject("b");
        var grouped = go.AddComponent<TweenScale>();
        // Begin only considers tweens of group 0. Taking this one would overwrite an animation
        // that belongs to another group.
        grouped.tweenGroup = 2;
        var begun = TweenScale.Begin(go, 1, new Vector3(2, 2, 2));
        Assert.NotSame(grouped, begun);
        Assert.Equal(2, go.GetComponents<TweenScale>().Length);
        // The second call finds the group 0 tween made by the first and restarts it, so repeated
        // calls do not pile up components.
        Assert.Same(begun, TweenScale.Begin(go, 1, Vector3.One));
        Assert.Equal((0f, UITweener.Style.Once, true), (begun.tweenFactor, begun.style, begun.Enabled));
    }

    [Fact]
    public void BeginWithoutDurationShowsTheEndAtOnceAndRaisesNothing()
    {
        var go = new SceneObject("z");
        int finished = 0;
        var tw = TweenScale.Begin(go, 0, new Vector3(2, 2, 2));
        // Begin has already shown the end and disabled the tween before this listener exists. The
        // frames that follow prove that no event was merely put off.
        tw.onFinished.AddListener(() => finished++);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        Assert.False(tw.Enabled);
        _engine.Step(3);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void SetOnFinishedLeavesOnlyTheNewListener()
    {
        var tw = Scale(0.01f, UITweener.Style.Once);
        var seen = new List<string>();
        tw.onFinished.AddListener(() => seen.Add("old"));
        // A persistent call that would deactivate the object. The object staying active shows that
        // SetOnFinished drops such calls along with the listeners added in code.
        tw.onFinished.PersistentCalls.Add(new PersistentCall { Target = tw.SceneObject, Method = "SetActive", Argument = "false" });
        tw.SetOnFinished(() => seen.Add("new"));
        _engine.Step(5);
        Assert.Equal(new[] { "new" }, seen);
        Assert.True(tw.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DisablingMakesTheNextStartWaitForTheDelayAgain()
    {
        var tw = Scale(1, UITweener.Style.Once, delay: 0.2f);
        RunFor(0.5);
        // Disabling keeps the factor reached so far but forgets that the delay has passed. After
        // enabling, 0.15 s is still within the 0.2 s delay, so the factor stands still; a further
        // 0.1 s moves it on.
        float f = tw.tweenFactor;
        tw.Enabled = false;
        tw.Enabled = true;
        RunFor(0.15);
        Assert.Equal(f, tw.tweenFactor);
        RunFor(0.1);
        Assert.True(tw.tweenFactor > f);
    }
}
