namespace Player.Tests;

public class PlayerOptionsTests
{
    [Fact]
    public void ParsesAllFlags()
    {
        Assert.True(PlayerOptions.TryParse(["--headless", "--frames", "12", "--screenshot", "out.png"], out var o, out _));

        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal(Path.GetFullPath("out.png"), o.ScreenshotPath);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--fullscreen")]
    public void RejectsBadArguments(params string[] args)
    {
        Assert.False(PlayerOptions.TryParse(args, out _, out string error));
        Assert.NotEmpty(error);
    }
}
