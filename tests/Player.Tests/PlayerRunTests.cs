/*
 * Starts the built player as a separate process with different options and judges it from outside,
 * by exit code, console output, log file and screenshots. Most tests run it to its end in one
 * call; the test that closes the window starts it, acts on it while it runs and then waits. Plain
 * facts run without a display, while those marked WindowFact use the virtual display. Storage goes
 * below a temporary folder that Dispose deletes after each test.
 */
using Engine;
using Engine.Media;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>The built player, run as its own process.</summary>
public class PlayerRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("player-tests-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void HeadlessRunOf120FramesExitsCleanly()
    {
        // An empty DISPLAY keeps a headless run from reaching a display of the machine the tests
        // run on.
        var env = new Dictionary<string, string> { ["DISPLAY"] = "" };

        var run = PlayerProcess.Run(PlayerProcess.Timeout, env, "--headless", "--frames", "120", "--storage", Path.Combine(_dir, "storage"));

        // Checked before the exit code, so that a hanging player is reported as such.
        Assert.False(run.TimedOut, run.Output);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
    }

    [Fact]
    public void WithoutCultureDataTheStartReachesTheMainSceneWithoutErrors()
    {
        // A system without the ICU libraries runs .NET in invariant globalization mode: no "en-US" to be had.
        var env = new Dictionary<string, string> { ["DISPLAY"] = "", ["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "1" };
        string storage = Path.Combine(_dir, "storage");

        var run = PlayerProcess.Run(PlayerProcess.Timeout, env, "--headless", "--storage", storage, "--quit-on-main-scene");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains("First frame of the main scene", run.Output);
        // Single throws unless the cache holds exactly one log, so a missing log cannot pass as
        // one without errors.
        string log = File.ReadAllText(Directory.GetFiles(Path.Combine(storage, "cache"), "*.log").Single());
        // Searches the whole log, because an exception that was caught and logged would leave the
        // exit code at 0.
        Assert.DoesNotContain("Exception", log);
        Assert.DoesNotContain("culture", log, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void LoginUrlIsStoredInLocalStorage()
    {
        string storage = Path.Combine(_dir, "storage");

        var run = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay, "--headless", "--bare",
            "--frames", "2", "--storage", storage, "--login-url", "http://127.0.0.1:8642/ABServerInfo.txt");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        // The file holds the address and one line feed, nothing more; the comparison is exact, so
        // a changed line ending fails too.
        Assert.Equal("http://127.0.0.1:8642/ABServerInfo.txt\n", File.ReadAllText(Path.Combine(storage, "persistent", "LoginURL.txt")));
    }

    [Fact]
    public void HeadlessRunShowsTheLaunchScreenAndReachesTheMainScreen()
    {
        string launch = Path.Combine(_dir, "launch.png"), main = Path.Combine(_dir, "main.png");

        // One run gives both pictures: "--screenshot-at" saves the launch screen at a chosen
        // frame, and "--screenshot" the last frame, by which time the main screen should be up.
        // The number after "--quit-after-inited" leaves time between the two.
        var run = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay, "--headless", "--verbose",
            "--storage", Path.Combine(_dir, "storage"), "--screenshot-at", SampleScreens.TipFrame.ToString(), launch,
            "--quit-after-inited", "20", "--screenshot", main);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains("module loaded: GameLogic", run.Output);
        Assert.Contains("First frame of the main scene", run.Output);
        SampleScreens.AssertLaunchScreen(SampleScreens.Read(launch));
        SampleScreens.AssertMainScreen(SampleScreens.Read(main));
    }

    // The screen facts the launcher reads at start-up keep the simulated cut-out and safe area.
    [Theory]
    [InlineData(false, "cutouts:0", "width:1280.00")]
    [InlineData(true, "cutouts:1", "width:1160.00")]
    public void TheStartUpSeesTheSimulatedCutOut(bool notch, string cutouts, string safeWidth)
    {
        string storage = Path.Combine(_dir, "storage");
        var args = new List<string> { "--headless", "--quit-after-inited", "2", "--storage", storage };
        if (notch) args.Add("--notch");

        var run = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay, args.ToArray());

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains(cutouts, run.Output);
        string log;
        using (var f = new FileStream(Assert.Single(Directory.GetFiles(Path.Combine(storage, "cache"), "Logger*.log")),
            FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var reader = new StreamReader(f))
            log = reader.ReadToEnd();
        // With the notch the safe area starts at x 60 and is 1160 wide, so it ends at 1220: 60 is
        // cut from each side of the 1280 screen. Without it the area starts at 0 and has the full
        // width.
        Assert.Contains("Screen.safeArea:(x:" + (notch ? "60.00" : "0.00"), log);
        Assert.Contains(safeWidth, log);
    }

    [Fact]
    public void BareStartShowsAnEmptyWindowOnly()
    {
        var run = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay, "--headless", "--bare",
            "--frames", "30", "--storage", Path.Combine(_dir, "storage"));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.DoesNotContain("module loaded", run.Output);
    }

    [Fact]
    public void WindowWithoutDisplayFailsWithAMessage()
    {
        // Neither "--headless" nor a display is given, so the player has to stop at opening its
        // window.
        var run = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay, "--frames", "3");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("DISPLAY is not set", run.Output);
    }

    [Fact]
    public void BadArgumentsExitWithUsage()
    {
        var run = PlayerProcess.Run(PlayerProcess.Timeout, new Dictionary<string, string>(), "--frames", "none");

        // Wrong arguments have their own exit code, 2, which sets them apart from a start that
        // failed with 1.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage", run.Output);
    }

    [WindowFact]
    public void WindowShowsTheLaunchScreenThenTheMainScreen()
    {
        string launch = Path.Combine(_dir, "launch.png"), main = Path.Combine(_dir, "main.png");
        // Display is taken to be set here; without a virtual display this test has nothing to draw
        // on.
        var env = new Dictionary<string, string> { ["DISPLAY"] = VirtualDisplay.Display! };

        var run = PlayerProcess.Run(PlayerProcess.Timeout, env, "--storage", Path.Combine(_dir, "storage"),
            "--screenshot-at", SampleScreens.TipFrame.ToString(), launch, "--quit-after-inited", "20", "--screenshot", main);

        Assert.False(run.TimedOut, run.Output);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains("Game started after", run.Output);

        var launchShot = SampleScreens.Read(launch);
        SampleScreens.AssertLaunchScreen(launchShot);
        // Glyph shapes, not one block per character (the headless painter's blocks fill about a fifth of the box).
        double caption = launchShot.Share(SampleScreens.EnterCaption, c => c.r > 220 && c.g > 220 && c.b > 220);
        // The lower limit fails when the caption is missing. The upper one, 0.12, lies well below
        // the 0.2 or so that solid blocks would cover, so real letter shapes are needed.
        Assert.InRange(caption, 0.02, 0.12);

        SampleScreens.AssertMainScreen(SampleScreens.Read(main));
    }

    [WindowFact]
    public void ClosingTheWindowSavesTheLastFrameAndQuits()
    {
        string shot = Path.Combine(_dir, "closed.png");
        string display = VirtualDisplay.Display!;
        // Start returns while the player is still running, which the close request needs. No frame
        // limit is passed, so the player would otherwise go on.
        using var player = PlayerProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = display },
            "--screenshot", shot, "--storage", Path.Combine(_dir, "storage"));

        // The window appears once the player has started; poll for it like a user would look for it.
        var deadline = DateTime.UtcNow + PlayerProcess.Timeout;
        bool sent = false;
        // Ends when a request was sent, the player has exited or the time is up. The last two
        // leave sent false, and the assertion after the loop then shows the player's output.
        while (!sent && !player.HasExited && DateTime.UtcNow < deadline)
        {
            sent = X11.RequestClose(display, "Player");
            if (!sent)
                Thread.Sleep(100);
        }
        Assert.True(sent, "the player's window never appeared: " + player.Output);

        var run = player.WaitForExit(PlayerProcess.Timeout);

        // A player that ignores the request runs into this timeout, which tells that failure apart
        // from a wrong exit code.
        Assert.False(run.TimedOut, "the player did not quit after the close request: " + run.Output);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains("Player quit after", run.Output);
        // No frame number was given for the picture, so it is the closing that has to write it.
        Assert.True(File.Exists(shot), "the frame drawn at closing was saved");
    }
}
