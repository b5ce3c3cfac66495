using Engine;
using Engine.Media;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>The built player, run as its own process.</summary>
public class PlayerRunTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string _dir = Directory.CreateTempSubdirectory("player-tests-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void HeadlessRunOf120FramesExitsCleanly()
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = "" };

        var run = PlayerProcess.Run(Timeout, env, "--headless", "--frames", "120");

        Assert.False(run.TimedOut, run.Output);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
    }

    [Fact]
    public void LoginUrlIsStoredInLocalStorage()
    {
        // Local storage follows the user's data folder; here it is the test's own.
        var env = new Dictionary<string, string> { ["DISPLAY"] = "", ["XDG_DATA_HOME"] = _dir };

        var run = PlayerProcess.Run(Timeout, env, "--headless", "--frames", "2", "--login-url", "http://127.0.0.1:8642/ABServerInfo.txt");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        string file = Assert.Single(Directory.GetFiles(_dir, "LoginURL.txt", SearchOption.AllDirectories));
        Assert.Equal("http://127.0.0.1:8642/ABServerInfo.txt\n", File.ReadAllText(file));
    }

    [Fact]
    public void HeadlessScreenshotIsPainted()
    {
        string shot = Path.Combine(_dir, "headless.png");

        var run = PlayerProcess.Run(Timeout, new Dictionary<string, string> { ["DISPLAY"] = "" }, "--headless",
            "--frames", "5", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(shot), out int w, out int h, out var px));
        Assert.Equal((1280, 720), (w, h));
        Assert.True(px.Distinct().Count() > 20, "the software frame shows the gradient and widgets");
    }

    [Fact]
    public void WindowWithoutDisplayFailsWithAMessage()
    {
        var run = PlayerProcess.Run(Timeout, new Dictionary<string, string> { ["DISPLAY"] = "" }, "--frames", "3");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("DISPLAY is not set", run.Output);
    }

    [Fact]
    public void BadArgumentsExitWithUsage()
    {
        var run = PlayerProcess.Run(Timeout, new Dictionary<string, string>(), "--frames", "none");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage", run.Output);
    }

    [WindowFact]
    public void WindowShowsThePlaceholder()
    {
        string shot = Path.Combine(_dir, "shot.png");
        var env = new Dictionary<string, string> { ["DISPLAY"] = VirtualDisplay.Display! };

        var run = PlayerProcess.Run(Timeout, env, "--frames", "20", "--screenshot", shot);

        Assert.False(run.TimedOut, run.Output);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.True(File.Exists(shot), "screenshot written: " + run.Output);
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(shot), out int w, out int h, out var px));
        Assert.Equal((1280, 720), (w, h));

        // Not one flat colour: the gradient alone gives many shades.
        Assert.True(px.Distinct().Count() > 50, "the frame has a gradient and widgets");

        // White text pixels in the message's area (screen rows count from the top), none outside it.
        Rect area = LaunchPlaceholder.TextArea;
        int top = h - (int)area.YMax, bottom = h - (int)area.y;
        int inside = 0, outside = 0;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            Color32 c = px[y * w + x];
            if (c.r < 200 || c.g < 200 || c.b < 200)
                continue;
            if (y >= top && y < bottom && x >= area.x && x < area.XMax)
                inside++;
            else
                outside++;
        }
        Assert.True(inside > 500, $"{inside} text pixels in the message area");
        Assert.Equal(0, outside);

        // The progress bar's fill colour shows in the bar's area.
        Rect bar = LaunchPlaceholder.BarArea;
        int barRow = h - (int)(bar.y + bar.height / 2);
        Color32 left = px[barRow * w + (int)bar.x + 2];
        Assert.True(left.r > 200 && left.g > 120 && left.b < 120, $"bar fill at its left end, got {left}");
    }

    [WindowFact]
    public void ClosingTheWindowSavesTheLastFrameAndQuits()
    {
        string shot = Path.Combine(_dir, "closed.png");
        string display = VirtualDisplay.Display!;
        using var player = PlayerProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = display },
            "--screenshot", shot);

        // The window appears once the player has started; poll for it like a user would look for it.
        var deadline = DateTime.UtcNow + Timeout;
        bool sent = false;
        while (!sent && !player.HasExited && DateTime.UtcNow < deadline)
        {
            sent = X11.RequestClose(display, "Player");
            if (!sent)
                Thread.Sleep(100);
        }
        Assert.True(sent, "the player's window never appeared: " + player.Output);

        var run = player.WaitForExit(Timeout);

        Assert.False(run.TimedOut, "the player did not quit after the close request: " + run.Output);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains("Player quit after", run.Output);
        Assert.True(File.Exists(shot), "the frame drawn at closing was saved");
    }
}
