/*
 * Checks small foundation helpers: the TimeCheck stopwatch, the AnyObject property bag, the
 * DateTime to DateTimeOffset conversion and a few editor markers. The stopwatch reads a static
 * clock, which the constructor replaces with a hand-driven one and Dispose sets back to the system
 * clock. xUnit builds a new instance for each test case, so each starts from the same noon.
 */
using Common.Tests.Infrastructure;

namespace Common.Tests.Foundation.Helpers;

public class SmallHelpersTests : IDisposable
{
    /// <summary>
    /// Time moves only through Advance, which makes the expected delays exact up to float rounding.
    /// </summary>
    private readonly ZonedClock _clock = new(new DateTime(2026, 5, 4, 12, 0, 0), TimeZoneInfo.Utc);

    public SmallHelpersTests() => TimeCheck.Clock = _clock;

    /// <summary>
    /// The clock is static and outlives this instance; without the reset, later tests would go on
    /// reading the stopped clock.
    /// </summary>
    public void Dispose() => TimeCheck.Clock = TimeProvider.System;

    [Fact]
    public void TheStopwatchMeasuresFromItsStartAndFromItsLastReading()
    {
        var unstarted = new TimeCheck(false);
        // May 2026 is about 2025.3 years after tick 0, or roughly 6.39e10 seconds, just above the
        // bound.
        Assert.True(unstarted.delay > 6e10f); // from tick 0: some 2000 years

        var watch = new TimeCheck(true);
        _clock.Advance(TimeSpan.FromSeconds(0.5));
        // Reading delayLast also moves its mark. After the next half second delayLastMS therefore
        // gives 500, while delay, still counted from the start, gives 1 second.
        Assert.Equal(0.5f, watch.delayLast, 6);
        _clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(500f, watch.delayLastMS, 3);
        Assert.Equal(1f, watch.delay, 6);
        Assert.Equal(1000f, watch.delayMS, 3);
        _clock.Advance(TimeSpan.FromSeconds(2));
        // renew returns the time since the start, 1 + 2 = 3 seconds, and restarts the watch, so
        // reading it again at once gives 0.
        Assert.Equal(3f, watch.renew, 6);
        Assert.Equal(0f, watch.renew);
    }

    [Fact]
    public void ThePropertyBagMakesItsDictionaryOnTheFirstValue()
    {
        var bag = new AnyObject();
        bag.SetValue("k", null);
        Assert.Null(bag.GetValue("k"));
        // Looks at the private field by name, since GetValue answers null whether or not a
        // dictionary exists. Renaming kvs breaks this line at run time, not at compile time.
        Assert.Null(typeof(AnyObject).GetField("kvs", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(bag));
        bag.SetValue("k", 1);
        bag.SetValue("k", "two");
        Assert.Equal("two", bag.GetValue("k"));
        // Setting null over an existing value makes the key read as null again.
        bag.SetValue("k", null);
        Assert.Null(bag.GetValue("k"));
        bag.SetValue("k", 3);
        bag.ReleaseAny();
        Assert.Null(bag.GetValue("k"));
    }

    [Fact]
    public void OffsetDateTimesClampAtTheEarliestValue()
    {
        Assert.Equal(DateTimeOffset.MinValue, DateTime.MinValue.ToDateTimeOffset());
        var utc = new DateTime(2026, 5, 4, 1, 2, 3, DateTimeKind.Utc);
        Assert.Equal(new DateTimeOffset(utc), utc.ToDateTimeOffset());
        Assert.Equal(TimeSpan.Zero, utc.ToDateTimeOffset().Offset);
    }

    // West of UTC the latest date-time lies past the latest offset date-time, east of it the earliest before the
    // earliest; either clamps, and the other end keeps its own offset.
    [Theory]
    [InlineData("America/New_York", true)]
    [InlineData("Asia/Tokyo", false)]
    public void OffsetDateTimesClampAtTheEndTheZoneShiftsPastTheRange(string zone, bool west)
    {
        using var scope = new LocalZoneScope(zone);
        // Confirms that the scope really changed the local zone; otherwise the clamping checks
        // below would run against the machine's own zone.
        Assert.Equal(west, TimeZoneInfo.Local.BaseUtcOffset < TimeSpan.Zero);
        // Utc is left out because its offset is zero, so neither end is pushed out of range.
        foreach (DateTimeKind kind in new[] { DateTimeKind.Unspecified, DateTimeKind.Local })
        {
            DateTimeOffset max = DateTime.SpecifyKind(DateTime.MaxValue, kind).ToDateTimeOffset();
            DateTimeOffset min = DateTime.SpecifyKind(DateTime.MinValue, kind).ToDateTimeOffset();
            DateTimeOffset clamped = west ? max : min;
            DateTimeOffset kept = west ? min : max;
            // In New York the offset is negative, so converting the latest local time to UTC adds
            // hours and passes the maximum; in Tokyo nine hours are subtracted from the earliest.
            Assert.Equal(west ? DateTimeOffset.MaxValue : DateTimeOffset.MinValue, clamped);
            Assert.Equal(west ? DateTime.MinValue : DateTime.MaxValue, kept.DateTime);
            Assert.NotEqual(TimeSpan.Zero, kept.Offset);
        }
        var local = new DateTime(2026, 5, 4, 1, 2, 3, DateTimeKind.Local);
        Assert.Equal(new DateTimeOffset(local), local.ToDateTimeOffset());
    }

    [GUIEditor.Enum2Type.EnumValue("shown", 2)]
    private enum Marked { [GUIEditor.Enum2Type.EnumExpel] Hidden }

    [Fact]
    public void EditorMarkersAreDeclarationsOnly()
    {
        // Passing false leaves inherited attributes out, so the single hit is the one declared on
        // Marked itself.
        Assert.Single(typeof(Marked).GetCustomAttributes(typeof(GUIEditor.Enum2Type.EnumValue), false));
        TimeUtils.frameCount = 5;
        Assert.Equal(5, TimeUtils.frameCount);
    }
}
