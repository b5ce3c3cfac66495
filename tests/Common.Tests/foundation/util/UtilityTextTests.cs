/*
 * Checks how `Utility` turns colours, vectors, address lists, durations and Unix times into text
 * or values and back. Number texts depend on the current culture, so the constructor sets a fixed
 * one and `Dispose` puts the old one back; xUnit creates a new instance for each test case, which
 * makes this wrap every case. Unix times are converted with the machine's standard offset, so
 * those expectations are computed from the local zone instead of being written as fixed dates.
 */
using System.Globalization;
using Engine;
using XTools;

namespace Common.Tests.Foundation.Util;

public sealed class UtilityTextTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the change.
    /// </summary>
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    /// <summary>
    /// A culture with a decimal comma would write 0.5 as "0,5", which clashes with the comma
    /// between the parts.
    /// </summary>
    public UtilityTextTests() => CultureInfo.CurrentCulture = new CultureInfo("en-US");

    public void Dispose() => CultureInfo.CurrentCulture = _previous;

    [Fact]
    public void ColourVectorAndRectTextsRoundTrip()
    {
        var c = new Color(0.5f, 0.25f, 1f, 0.125f);
        Assert.Equal("0.5,0.25,1,0.125", Utility.ToString(c));
        // Parts after the fourth are ignored, while too few parts raise an error.
        Assert.Equal(c, Utility.ToColor("0.5,0.25,1,0.125,extra"));

        var v4 = new Vector4(1.5f, -2f, 3f, 4f);
        Assert.Equal("1.5,-2,3,4", Utility.ToString(v4));
        Assert.Equal(v4, Utility.ToVector4(Utility.ToString(v4)));

        var v2 = new Vector2(-0.5f, 7f);
        Assert.Equal("-0.5,7", Utility.ToString(v2));
        Assert.Equal(v2, Utility.ToVector2("-0.5,7"));

        Assert.Equal("1,2,30,40", Utility.ToRect(new Rect(1, 2, 30, 40)));
    }

    [Theory]
    [InlineData("1,2,3")]
    [InlineData("1,x,3,4")]
    public void MalformedColourTextsRaise(string text)
    {
        // A missing part and an unreadable number may raise different exceptions, so any type
        // derived from `SystemException` is accepted.
        Assert.ThrowsAny<SystemException>(() => Utility.ToColor(text));
    }

    [Fact]
    public void AddressListsSplitAndJoin()
    {
        // Empty entries are dropped, both in the middle and after the last comma.
        Assert.Equal(new[] { "a", "b" }, Utility.SplitURL("a,,b,"));
        Assert.Equal("", Utility.UnionURL(new List<string>()));
        Assert.Equal("only", Utility.UnionURL(new List<string> { "only" }));
        Assert.Equal("a,b,c", Utility.UnionURL(new List<string> { "a", "b", "c" }));
    }

    /// <summary>
    /// Both letter cases are accepted, and a character that is no hex digit counts as 15 instead of
    /// raising an error.
    /// </summary>
    [Theory]
    [InlineData('0', 0)]
    [InlineData('9', 9)]
    [InlineData('A', 10)]
    [InlineData('f', 15)]
    [InlineData('c', 12)]
    [InlineData('G', 15)]
    [InlineData('#', 15)]
    public void HexDigits(char ch, int value)
    {
        Assert.Equal(value, Utility.HexToDecimal(ch));
    }

    /// <summary>
    /// Eight digits carry alpha, 0x80 giving 128/255 = 0.50196; six digits are opaque. "FFF" is too
    /// short for either form and gives white. "ZZ" reads as 15 * 16 + 15 = 255 because each Z
    /// counts as 15. The offset skips a leading "#".
    /// </summary>
    [Theory]
    [InlineData("FF000080", 0, 1f, 0f, 0f, 0.50196f)]
    [InlineData("00FF00", 0, 0f, 1f, 0f, 1f)]
    [InlineData("#00FF00", 1, 0f, 1f, 0f, 1f)]
    [InlineData("FFF", 0, 1f, 1f, 1f, 1f)]
    [InlineData("ZZ0000", 0, 1f, 0f, 0f, 1f)]
    public void ParseColorPicksTheFormByLength(string text, int offset, float r, float g, float b, float a)
    {
        Color c = Utility.ParseColor(text, offset);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void ShortTextsAreAnIndexErrorOnlyWhenParsedDirectly()
    {
        // `ParseColor32` does no length check of its own, so a caller must make sure that enough
        // digits follow the offset.
        Assert.Throws<IndexOutOfRangeException>(() => Utility.ParseColor32("FF00", 0));
        Assert.True(Utility.Color32Equal(new Color32(1, 2, 3, 4), new Color32(1, 2, 3, 4)));
        Assert.False(Utility.Color32Equal(new Color32(1, 2, 3, 4), new Color32(1, 2, 3, 5)));
    }

    /// <summary>
    /// The flag matters only below one minute, where it adds "00:". Hours appear once they are
    /// reached and do not wrap into days: 3725 is 1 h, 2 min and 5 s, and 360000 is 100 h.
    /// </summary>
    [Theory]
    [InlineData(5, false, "5")]
    [InlineData(5, true, "00:05")]
    [InlineData(45, false, "45")]
    [InlineData(45, true, "00:45")]
    [InlineData(125, false, "02:05")]
    [InlineData(3725, false, "01:02:05")]
    [InlineData(360000, true, "100:00:00")]
    public void TimeTexts(long seconds, bool showMinute, string expected)
    {
        Assert.Equal(expected, Utility.TimeToText(seconds, showMinute));
    }

    [Fact]
    public void HoursAndMinutesText()
    {
        Assert.Equal("01:02", Utility.TimeToHHmmText(3725));
        Assert.Equal("00:00", Utility.TimeToHHmmText(59));
    }

    [Fact]
    public void UnixTimesUseTheLocalStandardOffset()
    {
        // `BaseUtcOffset` leaves out daylight saving time, so the conversions use the same offset
        // all year.
        long offset = TimeZoneInfo.Local.BaseUtcOffset.Ticks;
        DateTime epoch = Utility.MsToDateTime(0);
        Assert.Equal(new DateTime(1970, 1, 1).Ticks + offset, epoch.Ticks);
        Assert.Equal(Utility.MsToDateTime(86_400_000), Utility.SecToDateTimenpc(86_400));
        Assert.Equal(1_700_000_000_123, Utility.ToTimeStamp(Utility.MsToDateTime(1_700_000_000_123)));
    }

    // Bounds a day past the ends of the date range, so they hold in any zone.
    [Theory]
    [InlineData(1_844_674_407_370_956L)]
    [InlineData(922_337_203_685_478L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(253_402_300_800_000L + 86_400_000)]
    [InlineData(-62_135_596_800_000L - 86_400_000)]
    public void UnixMillisecondsPastTheDateRangeAreARangeError(long ms)
        => Assert.Throws<ArgumentOutOfRangeException>(() => Utility.MsToDateTime(ms));

    /// <summary>
    /// Some values would overflow when multiplied by the 10,000,000 ticks in a second. Unchecked,
    /// 1,844,674,407,370 s wraps to -9,551,616 ticks, a believable time just before 1970, so the
    /// range must be checked before multiplying.
    /// </summary>
    [Theory]
    [InlineData(922_337_203_686L)]
    [InlineData(1_844_674_407_370L)]
    [InlineData(long.MaxValue)]
    [InlineData(253_402_300_800L + 86_400)]
    [InlineData(-62_135_596_800L - 86_400)]
    public void UnixSecondsPastTheDateRangeAreARangeError(long seconds)
        => Assert.Throws<ArgumentOutOfRangeException>(() => Utility.SecToDateTimenpc(seconds));

    [Fact]
    public void UnixTimesNearTheEndsOfTheDateRangeStillConvert()
    {
        // The field holds 1970 in local ticks, so subtracting the UTC ticks of 1970 leaves the
        // zone offset.
        long offset = Utility.utc_1970_local_sub - new DateTime(1970, 1, 1).Ticks;
        // The inputs lie two days before the end and one day after the start of the `DateTime`
        // range, so a zone offset cannot push the result outside it.
        Assert.Equal(new DateTime(9999, 12, 30).AddTicks(offset), Utility.MsToDateTime(253_402_128_000_000));
        Assert.Equal(new DateTime(1, 1, 2).AddTicks(offset), Utility.SecToDateTimenpc(-62_135_510_400));
    }
}
