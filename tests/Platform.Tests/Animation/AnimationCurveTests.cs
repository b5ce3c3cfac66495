/*
 * Checks curve evaluation against values that can be worked out by hand: straight lines, the
 * smooth step, clamping outside the keys, and key insertion.
 */
using Engine;

namespace Platform.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void TheIdentityCurveMapsEveryValueInRangeToItself(float t, float expected)
    {
        // The tangents facing the segment are both 1, equal to its slope, which makes the cubic a
        // straight line. Times outside the keys take the nearest key's value: -1 gives 0 and 2
        // gives 1.
        var c = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 1, 1, 0));
        Assert.Equal(expected, c.Evaluate(t), 5);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void EaseInOutIsTheSmoothStep(float t)
    {
        var c = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(t * t * (3 - 2 * t), c.Evaluate(t), 5);
    }

    [Fact]
    public void KeysAreSortedAndSegmentsScaleWithTheirLength()
    {
        var c = new AnimationCurve(new Keyframe(4, 10), new Keyframe(0, 0));
        Assert.Equal(0, c[0].time);
        Assert.Equal(5f, c.Evaluate(2), 4);
        // AddKey returns the sorted index of the new key. A second key at time 2 is refused with
        // -1 and the value there stays 7.
        Assert.Equal(1, c.AddKey(2, 7));
        Assert.Equal(-1, c.AddKey(2, 8));
        Assert.Equal(7f, c.Evaluate(2), 4);
        var line = AnimationCurve.Linear(0, 2, 4, 10);
        Assert.Equal(6f, line.Evaluate(2), 4);
        Assert.Equal(0, new AnimationCurve().Evaluate(3));
    }
}
