/*
 * Feeds argument lists to PlayerOptions.TryParse in memory, without starting a player. Accepted
 * lists are checked through the options that come out, refused ones through a false result and an
 * error text that is not empty.
 */
namespace Player.Tests;

public class PlayerOptionsTests
{
    [Fact]
    public void ParsesAllFlags()
    {
        // "--screenshot-at" takes two values, a frame and a file, and may be repeated.
        Assert.True(PlayerOptions.TryParse(["--headless", "--frames", "12", "--screenshot", "out.png",
            "--screenshot-at", "3", "a.png", "--screenshot-at", "9", "b.png", "--quit-after-inited", "0",
            "--quit-on-main-scene", "--storage", "store", "--bare", "--notch"], out var o, out _));

        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal(Path.GetFullPath("out.png"), o.ScreenshotPath);
        // Pairs keep the order of the command line. File names come back as full paths, resolved
        // against the current directory.
        Assert.Equal([(3, Path.GetFullPath("a.png")), (9, Path.GetFullPath("b.png"))], o.ScreenshotsAt);
        // Zero is a real request here, different from -1, which stands for an option not given.
        Assert.Equal(0, o.QuitAfterInited);
        Assert.True(o.QuitOnMainScene);
        Assert.Equal(Path.GetFullPath("store"), o.StoragePath);
        Assert.True(o.Bare);
        Assert.True(o.Notch);
    }

    [Fact]
    public void DefaultsRunTheLauncherUntilClosed()
    {
        Assert.True(PlayerOptions.TryParse([], out var o, out _));

        // Frames uses 0 for "not given", which cannot clash with a request because "--frames 0" is
        // refused.
        Assert.Equal((0, -1, false, false), (o.Frames, o.QuitAfterInited, o.QuitOnMainScene, o.Bare));
        Assert.Empty(o.ScreenshotsAt);
    }

    /// <summary>
    /// The rows cover missing values, numbers out of range or not numeric, unknown options, and
    /// addresses that have the wrong scheme or none. "--quit-after-inited -1" is refused although
    /// -1 is the default inside the options.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot-at", "3")]
    [InlineData("--screenshot-at", "0", "x.png")]
    [InlineData("--quit-after-inited", "-1")]
    [InlineData("--storage")]
    [InlineData("--fullscreen")]
    [InlineData("--login-url")]
    [InlineData("--login-url", "ftp://127.0.0.1/ABServerInfo.txt")]
    [InlineData("--login-url", "ABServerInfo.txt")]
    // An option right behind one that needs a value is not taken as that value.
    [InlineData("--screenshot", "--headless")]
    [InlineData("--storage", "--reset")]
    [InlineData("--screenshot-at", "3", "--frames", "5")]
    [InlineData("--login-url", "--headless")]
    public void RejectsBadArguments(params string[] args)
    {
        Assert.False(PlayerOptions.TryParse(args, out _, out string error));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// "NO" is no address, yet it is accepted as a value of its own; both strings must come out
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8642/ABServerInfo.txt")]
    [InlineData("NO")]
    public void TakesTheConfigurationAddress(string url)
    {
        Assert.True(PlayerOptions.TryParse(["--login-url", url], out var o, out _));
        Assert.Equal(url, o.LoginUrl);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpIsAskedFor(string arg)
    {
        // Asking for help counts as a successful parse with a flag set, so a caller has to look at
        // ShowHelp as well as the result.
        Assert.True(PlayerOptions.TryParse([arg], out var o, out _));
        Assert.True(o.ShowHelp);
        Assert.Contains("--reset", PlayerOptions.Help);
    }

    [Fact]
    public void ParsesResetAndVerbose()
    {
        Assert.True(PlayerOptions.TryParse(["--reset", "--verbose"], out var o, out _));
        Assert.True(o.Reset && o.Verbose);
        Assert.True(PlayerOptions.TryParse([], out var d, out _));
        // A second parse without arguments shows that these flags are off unless given.
        Assert.False(d.Reset || d.Verbose || d.ShowHelp);
    }

    /// <summary>
    /// Without "--yes" the flag stays false, and "--headless" alone does not imply consent. In the
    /// second row it is found between other options.
    /// </summary>
    [Theory]
    [InlineData(true, "--yes")]
    [InlineData(true, "--headless", "--yes", "--frames", "3")]
    [InlineData(false)]
    [InlineData(false, "--headless")]
    public void ConsentIsAnsweredOnlyWithYes(bool yes, params string[] args)
    {
        Assert.True(PlayerOptions.TryParse(args, out var o, out _));
        Assert.Equal(yes, o.Yes);
    }
}
