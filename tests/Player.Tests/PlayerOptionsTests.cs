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
    [InlineData("--login-url")]
    [InlineData("--login-url", "ftp://127.0.0.1/ABServerInfo.txt")]
    [InlineData("--login-url", "ABServerInfo.txt")]
    public void RejectsBadArguments(params string[] args)
    {
        Assert.False(PlayerOptions.TryParse(args, out _, out string error));
        Assert.NotEmpty(error);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8642/ABServerInfo.txt")]
    [InlineData("NO")]
    public void TakesTheConfigurationAddress(string url)
    {
        Assert.True(PlayerOptions.TryParse(["--login-url", url], out var o, out _));
        Assert.Equal(url, o.LoginUrl);
    }
}
