/*
 * Pins how DateProxy.MsToDateTime, which takes seconds, treats values in and out of range.
 */
using Network.Protocol;

namespace StartInit.Tests.network.protocol;

public class DateProxyRangeTests
{
    /// <summary>
    /// 922,337,203,686 seconds at 10,000,000 ticks each just exceeds long.MaxValue, so a wrapped
    /// product must not pass as a date.
    /// </summary>
    [Theory]
    [InlineData(922_337_203_686L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(253_402_300_800L + 86_400)]
    public void SecondsPastTheDateRangeAreARangeError(long seconds)
        => Assert.Throws<ArgumentOutOfRangeException>(() => DateProxy.MsToDateTime(seconds));

    [Fact]
    public void SecondsAfterTheBaseGiveALocalDate()
    {
        DateTime t = DateProxy.MsToDateTime(86_400);
        Assert.Equal(DateProxy.ServerLocalSub + TimeSpan.TicksPerDay, t.Ticks);
        Assert.Equal(DateTimeKind.Local, t.Kind);
    }
}
