/*
 * Checks the angle and bit helpers of `Utility` with fixed values. Angles are in degrees, with 0
 * pointing up and growing clockwise, so (1, 0) is 90. The rows for bringing angles into range
 * concentrate on the ends of that range and on float rounding, and huge inputs run under a time
 * limit.
 */
using Engine;
using XTools;

namespace Common.Tests.Foundation.Util;

public class UtilityMathTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(-0.70710678f, 0.70710678f, 315f)]
    [InlineData(0.70710678f, -0.70710678f, 135f)]
    public void AnglesRunClockwiseFromUp(float x, float y, float angle)
    {
        Assert.Equal(angle, Utility.Angle(new Vector2(x, y)), 2);
    }

    [Fact]
    public void DirectionsOfAngles()
    {
        Vector2 right = Utility.ToDir(90f);
        Assert.Equal(1f, right.x, 5);
        Assert.Equal(0f, right.y, 5);
        Vector2 down = Utility.ToDir(new Vector2(1f, 0f), 90f);
        Assert.Equal(0f, down.x, 5);
        Assert.Equal(-1f, down.y, 5);
    }

    /// <summary>
    /// Positive multiples of 360 stay at 360, whereas negative ones become 0. Tiny negatives depend
    /// on float spacing, about 0.00003 just below 360: -1e-5 would round up to 360 and gives 0,
    /// while -1e-4 still gives 359.9999. Infinity passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(725f, 5f)]
    [InlineData(-30f, 330f)]
    [InlineData(720f, 360f)]
    [InlineData(360f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity)]
    [InlineData(-720f, 0f)]
    [InlineData(1e7f + 5f, 285f)]
    [InlineData(-1e-8f, 0f)]
    [InlineData(-1e-5f, 0f)]
    [InlineData(-1e-4f, 359.9999f)]
    [InlineData(-360f, 0f)]
    [InlineData(-361f, 359f)]
    public void CheckAngleBringsIntoRange(float value, float expected)
    {
        Assert.Equal(expected, Utility.CheckAngle(value));
    }

    [Theory]
    [InlineData(1e10f)]
    [InlineData(1e30f)]
    [InlineData(-1e30f)]
    [InlineData(float.MaxValue)]
    [InlineData(-float.MaxValue)]
    public async Task CheckAngleAnswersLargeAnglesInRange(float value)
    {
        // Runs on a task so that a reduction taking far too many steps fails after 20 seconds
        // instead of hanging the run.
        var run = Task.Run(() => Utility.CheckAngle(value));
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))));
        float angle = await run;
        Assert.InRange(angle, 0f, 360f);
        Assert.Equal(angle, Utility.CheckAngle(angle));
    }

    [Fact]
    public void BitsAndBitChanges()
    {
        Assert.True(Utility.GetBitValue(5, 2));
        Assert.False(Utility.GetBitValue(5, 1));
        // C# uses only the low five bits of an `int` shift count, so bit 32 reads bit 0.
        Assert.True(Utility.GetBitValue(1, 32));
        Assert.True(Utility.GetBitValue(int.MinValue, 31));

        var changes = new List<(int, bool)>();
        // 5 is 101 and 6 is 110 in binary: bit 0 goes off, bit 1 goes on, and the unchanged bit 2
        // is not reported.
        Utility.OnBitChange(5, 6, (bit, on) => changes.Add((bit, on)));
        Assert.Equal(new[] { (0, false), (1, true) }, changes);

        changes.Clear();
        Utility.OnBitChange(0, int.MinValue, (bit, on) => changes.Add((bit, on)));
        Assert.Equal(new[] { (31, true) }, changes);
        Utility.OnBitChange(3, 3, null);
    }
}
