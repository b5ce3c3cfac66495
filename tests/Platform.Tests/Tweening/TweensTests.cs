/*
 * Checks the easing curves and the life of a tween: where it starts, when it completes, how it is
 * killed, what happens when its setter throws and which clock it follows. The tests make tweens
 * over local variables through getter and setter lambdas, then step the engine a fixed number of
 * frames and compare the values. The active tweens are counted globally through Tweens.Count.
 */
using Engine;
using Platform.Headless;
using Platform.Tests.Infrastructure;

namespace Platform.Tests.Tweening;

public sealed class TweensTests : IDisposable
{
    /// <summary>
    /// A step advances time by 0.1, so a tween of duration 1 gains a tenth per step and the
    /// expected values follow from the number of steps.
    /// </summary>
    private readonly HeadlessEngine _engine = new() { FrameTime = 0.1 };

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    public void EasesFollowThePublishedEquations(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Apply(ease, t), 5);
        // Whatever the curve, it must begin at 0 and end at 1, or a tween would jump at its ends.
        Assert.Equal(0, Easing.Apply(ease, 0), 5);
        Assert.Equal(1, Easing.Apply(ease, 1), 5);
    }

    [Fact]
    public void ATweenStartsFromTheGetterOnItsFirstStepAndCompletesOnce()
    {
        _engine.Step();
        float v = 2;
        int completed = 0;
        var t = Tweens.To(() => v, x => v = x, 12, 1).SetEase(Ease.Linear).SetOnComplete(() => completed++);
        // The getter is read on the first step and not when the tween is made, so the start is 4
        // and not 2: 4 + 8 × 0.1 = 4.8, and 8 after five steps. Eleven steps in all run past the
        // end and show that completion comes once.
        v = 4;
        _engine.Step();
        Assert.Equal(4.8f, v, 4);
        _engine.Step(4);
        Assert.Equal(8f, v, 4);
        _engine.Step(6);
        Assert.Equal((12f, 1, false), (v, completed, t.IsActive));
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void KillStopsWithoutCompletingUnlessAsked()
    {
        float a = 0, b = 0;
        int done = 0;
        var ta = Tweens.To(() => a, x => a = x, 1, 1).SetEase(Ease.Linear).SetOnComplete(() => done++);
        // Adding 10 here and 1 above lets one number tell which callbacks ran.
        var tb = Tweens.To(() => b, x => b = x, 1, 1).SetOnComplete(() => done += 10);
        _engine.Step(3);
        ta.Kill();
        tb.Kill(complete: true);
        // Ten more steps would finish either tween if it were still running.
        _engine.Step(10);
        Assert.Equal((0.3f, 1f, 10), (a, b, done), new TupleComparer());
    }

    [Fact]
    public void ATweenMadeOrKilledDuringAStepIsHandledOnTheNextOne()
    {
        float a = 0, b = 0;
        FloatTween second = null;
        // The first tween lasts a single step, and its callback makes the second during that step.
        // The second moves only from the next one, where 0.1 of 0.2 gives 0.5.
        Tweens.To(() => a, x => a = x, 1, 0.1f).SetOnComplete(() => second = Tweens.To(() => b, y => b = y, 1, 0.2f).SetEase(Ease.Linear));
        _engine.Step();
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
        _engine.Step();
        Assert.Equal(0.5f, b, 4);
        Assert.True(second!.IsActive);
    }

    [Fact]
    public void AThrowingSetterEndsOnlyItsTween()
    {
        using var log = new LogCapture();
        float ok = 0;
        Tweens.To(() => 0, _ => throw new InvalidOperationException(), 1, 1);
        Tweens.To(() => ok, x => ok = x, 1, 1).SetEase(Ease.Linear);
        _engine.Step(2);
        Assert.Equal(0.2f, ok, 4);
        // A single exception over two steps shows that the failing tween is dropped after its
        // first throw, while the other goes on to 0.2.
        Assert.Single(log.OfType(LogType.Exception));
        Assert.Equal(1, Tweens.Count);
    }

    [Fact]
    public void ScaledAndUnscaledTimeAreChosenPerTween()
    {
        float s = 0, u = 0;
        Tweens.To(() => s, x => s = x, 1, 1).SetEase(Ease.Linear);
        Tweens.To(() => u, x => u = x, 1, 1).SetEase(Ease.Linear).SetIgnoreTimeScale(true);
        // Half speed gives the scaled tween 0.05 a step, so two steps make 0.1 against 0.2 for the
        // unscaled one.
        Time.TimeScale = 0.5f;
        _engine.Step(2);
        Assert.Equal(0.1f, s, 4);
        Assert.Equal(0.2f, u, 4);
    }

    private sealed class TupleComparer : IEqualityComparer<(float, float, int)>
    {
        public bool Equals((float, float, int) x, (float, float, int) y)
            => MathF.Abs(x.Item1 - y.Item1) < 1e-4f && MathF.Abs(x.Item2 - y.Item2) < 1e-4f && x.Item3 == y.Item3;
        /// <summary>
        /// Values that are equal within a tolerance can't be given matching hashes from their bits;
        /// a constant keeps equal tuples on equal hashes.
        /// </summary>
        public int GetHashCode((float, float, int) obj) => 0;
    }
}
