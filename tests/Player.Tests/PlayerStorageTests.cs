/*
 * Starts the built player as a separate process for each scenario and judges it from outside, by
 * exit code, console text and the files or screenshots it leaves. PlayerProcess does the
 * launching: Run waits for the result, Start hands back a live process, and RunDll starts a copy
 * from another folder. Runs that need storage get one below the test's own temporary folder, so
 * nothing depends on the user's real data. NoDisplay is passed throughout, so no test needs a
 * screen.
 */
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>The built player and its storage, console and command line as a newcomer meets them.</summary>
public class PlayerStorageTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, theory rows included, so every case has an
    /// empty folder and the tests can share names such as "storage".
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("player-storage-").FullName;

    /// <summary>
    /// A recursive delete removes a symbolic link itself and does not follow it, so the player's
    /// real folders survive the test that links to them.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void HelpListsTheOptions()
    {
        var run = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay, "--help");

        Assert.Equal(0, run.ExitCode);
        foreach (string option in new[] { "--headless", "--storage", "--reset", "--login-url", "--verbose" })
            Assert.Contains(option, run.Output);
    }

    [Fact]
    public void TheConsoleNamesTheLogFileAndShowsOnlyWarningsErrorsAndStatusLines()
    {
        string storage = Path.Combine(_dir, "storage");

        var run = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay, "--headless", "--storage", storage, "--quit-after-inited", "2");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        // Exactly one log may exist after a single run in fresh storage; its full path is then
        // looked for in the console output.
        var log = Assert.Single(Directory.GetFiles(Path.Combine(storage, "cache"), "Logger*.log"));
        Assert.Contains("Log file: " + log, run.Output);
        Assert.Contains("Game started after", run.Output);
        // The launcher's error for a run without downloads reaches the console as well as the file.
        Assert.Contains("loginURL == NO", run.Output);
        // Plain engine information stays in the file.
        Assert.DoesNotContain("module loaded", run.Output);
        string text;
        // FileShare.ReadWrite tolerates a handle still open for writing, which the default sharing
        // of File.ReadAllText could refuse.
        using (var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            text = new StreamReader(f).ReadToEnd();
        // This gives the earlier negative check its meaning: the line was logged, so its absence
        // from the console comes from filtering and not from the module never loading.
        Assert.Contains("module loaded: GameLogic", text);
    }

    [Fact]
    public void ResetEmptiesTheStorageAndTheCache()
    {
        string storage = Path.Combine(_dir, "storage");
        // A nested folder with a file in it, besides the top-level file, makes the reset prove
        // that it removes directories as well.
        Directory.CreateDirectory(Path.Combine(storage, "persistent", "patchs"));
        File.WriteAllText(Path.Combine(storage, "persistent", "LoginURL.txt"), "http://127.0.0.1:9/ABServerInfo.txt\n");
        File.WriteAllText(Path.Combine(storage, "persistent", "patchs", "1.0.0.2.wp"), "patch");
        Directory.CreateDirectory(Path.Combine(storage, "cache"));
        File.WriteAllText(Path.Combine(storage, "cache", "old.bin"), "cache");

        var run = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay, "--headless", "--bare", "--frames", "1", "--storage", storage, "--reset");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains("Storage emptied", run.Output);
        // Enumerating throws when the folder is missing, so the folder itself must still exist.
        // Subfolders count as entries too, so an empty "patchs" left behind would fail.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(storage, "persistent")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(storage, "cache")));
    }

    [Fact]
    public void ASecondPlayerOnTheSameStorageSaysSoAndTheLockDiesWithTheProcess()
    {
        string storage = Path.Combine(_dir, "storage");
        // No --frames here: this player has to stay alive, holding the storage, until the test
        // kills it.
        using var first = PlayerProcess.Start(PlayerProcess.NoDisplay, "--headless", "--bare", "--storage", storage);
        string lockFile = Path.Combine(storage, "persistent", "player.lock");
        var deadline = DateTime.UtcNow + PlayerProcess.Timeout;
        // Three ways out: the lock file appears, the player exits early, or the time runs out. The
        // assertion after the loop tells success from the other two and prints the player's
        // output.
        while (!File.Exists(lockFile) && !first.HasExited && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        Assert.True(File.Exists(lockFile), "the first player took the lock: " + first.Output);

        var second = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay, "--headless", "--bare", "--frames", "1", "--storage", storage);

        Assert.Equal(1, second.ExitCode);
        Assert.Contains("Another player is using the storage", second.Output);

        // Killed, the first player cannot release anything itself: the system drops its lock.
        first.Kill();
        // Same arguments as the second run, which was refused with exit code 1. Only the first
        // player's death differs, so exit code 0 shows that the lock went with it, whatever file
        // the killed process left.
        var third = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay, "--headless", "--bare", "--frames", "1", "--storage", storage);
        Assert.True(third.ExitCode == 0, $"exit code {third.ExitCode}: {third.Output}");
    }

    [Theory]
    [InlineData("missing-folder")]
    [InlineData("frame-never-drawn")]
    public void AScreenshotThatCannotBeWrittenIsAnError(string how)
    {
        // In the first case the parent folders "no/such" do not exist, so writing fails. In the
        // second the folder is fine, but the picture is asked for at frame 5 of a run that ends
        // after 2 frames.
        string shot = how == "missing-folder" ? Path.Combine(_dir, "no", "such", "shot.png") : Path.Combine(_dir, "shot.png");
        string[] args = how == "missing-folder"
            ? ["--headless", "--bare", "--frames", "2", "--screenshot", shot]
            : ["--headless", "--bare", "--frames", "2", "--screenshot-at", "5", shot];

        var run = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay, [.. args, "--storage", Path.Combine(_dir, "storage")]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Cannot save the screenshot", run.Output);
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void AMissingPackageIsNamedOnTheConsoleAndInTheWindow()
    {
        // The player's folder without its package: its files copied (the host finds the program's folder through
        // links), its folders linked.
        string player = Path.GetDirectoryName(PlayerProcess.PlayerDll)!;
        string copy = Directory.CreateDirectory(Path.Combine(_dir, "player")).FullName;
        foreach (string file in Directory.EnumerateFiles(player))
            if (Path.GetFileName(file) != "package.zip")
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        // Path.GetFileName gives the last segment of a folder path as well, so each link keeps the
        // name the player expects beside its program.
        foreach (string folder in Directory.EnumerateDirectories(player))
            Directory.CreateSymbolicLink(Path.Combine(copy, Path.GetFileName(folder)), folder);
        string shot = Path.Combine(_dir, "missing.png");

        // No frame limit is given: the player has to draw the message, save the screenshot and
        // leave with code 1 by itself.
        var run = PlayerProcess.RunDll(Path.Combine(copy, "Player.dll"), PlayerProcess.Timeout, PlayerProcess.NoDisplay,
            "--headless", "--storage", Path.Combine(_dir, "storage"), "--screenshot", shot);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("The installed package is missing: no " + Path.Combine(copy, "package.zip"), run.Output);
        // The message is drawn: white text on the cleared screen.
        var image = SampleScreens.Read(shot);
        // One percent is enough because letter strokes cover only a small part of the rectangle;
        // the limit of 200 per channel also accepts slightly darkened edges.
        Assert.True(image.Share(new Engine.Rect(40, 300, 1200, 120), c => c.r > 200 && c.g > 200 && c.b > 200) > 0.01);
    }
}
