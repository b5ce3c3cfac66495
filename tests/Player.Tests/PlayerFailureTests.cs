/*
 * Puts the player into situations it cannot work in, or ends it from outside, and checks the exit
 * code and what it says. Most tests prepare a broken state below a temporary folder, start the
 * player as a process and read its output, its screenshot or its log file. The lock and console
 * tests call StorageLock and PlayerConsole directly instead. PlayerWithPackage builds the altered
 * player folder that the package test starts.
 */
using System.Text.RegularExpressions;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>The built player where its storage or its package fail it: a clear message, exit code 1, no crash.</summary>
public class PlayerFailureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of a theory has its own folder
    /// and none sees another's lock or log files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("player-failure-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("below-a-file")]
    [InlineData("below-proc")]
    public void AStorageFolderThatCannotBeMadeIsSaidAndEndsTheRun(string where)
    {
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "not a folder");
        // Neither path can become a folder: the first has an ordinary file as its parent, and the
        // kernel lets no program create entries in /proc. The random part keeps the second name
        // from existing already.
        string storage = where == "below-a-file" ? Path.Combine(file, "storage") : "/proc/player-storage-" + Guid.NewGuid().ToString("N");

        var run = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay, "--headless", "--bare", "--frames", "1", "--storage", storage);

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains("Cannot use the storage folder " + storage + ": ", run.Output);
        // An exception that escapes would also end the run with an error, so the .NET crash text
        // is ruled out separately.
        Assert.DoesNotContain("Unhandled exception", run.Output);
    }

    [Theory]
    [InlineData("missing", "The installed package is missing")]
    [InlineData("empty", "is damaged: it is no readable zip")]
    [InlineData("random", "is damaged: it is no readable zip")]
    [InlineData("truncated", "is damaged: it is no readable zip")]
    [InlineData("no-launch-screen", "is damaged: it holds no assets/login.prefab")]
    public void AMissingOrDamagedPackageGetsTheSameClearScreenAndOneMessage(string how, string said)
    {
        // The changed folder has its own Player.dll, which is why RunDll is used here with a path.
        string player = PlayerWithPackage(how);
        string shot = Path.Combine(_dir, how + ".png");

        var run = PlayerProcess.RunDll(Path.Combine(player, "Player.dll"), PlayerProcess.Timeout, PlayerProcess.NoDisplay,
            "--headless", "--storage", Path.Combine(_dir, "storage"), "--screenshot", shot);

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains(said, run.Output);
        // Once on the console (the log file has it too), and the launcher went no further: no address was looked for.
        Assert.Single(Regex.Matches(run.Output, "Build the player again"));
        Assert.DoesNotContain("LoginURL", run.Output);
        // Catches a message whose parts were joined with a doubled full stop.
        Assert.DoesNotContain("..", run.Output);
        // The message is drawn: white text on the cleared screen.
        var image = SampleScreens.Read(shot);
        // More than one hundredth of the 1200 by 120 box must be near white, that is over 1,440 of
        // its 144,000 pixels. A blank screen gives 0.
        Assert.True(image.Share(new Engine.Rect(40, 300, 1200, 120), c => c.r > 200 && c.g > 200 && c.b > 200) > 0.01);
    }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void ASignalEndsThePlayerAsAQuitDoes(string signal)
    {
        // A real storage folder is used because the log file in it is read after the process has
        // ended.
        string storage = Path.Combine(_dir, "storage");
        using var player = PlayerProcess.StartWithDefaultSignals(PlayerProcess.NoDisplay, "--headless", "--storage", storage);
        var deadline = DateTime.UtcNow + PlayerProcess.Timeout;
        // The signal must not arrive before the player is up, so the test waits for the line that
        // names the log file. An early exit or the deadline also ends the wait, and the assertion
        // below then fails.
        while (!player.Output.Contains("Log file:") && !player.HasExited && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        Assert.Contains("Log file:", player.Output);

        // Runs, for example, "kill -s TERM 1234". Process.Kill would not do, as it ends a process
        // on Unix without letting it react.
        using (var kill = System.Diagnostics.Process.Start("kill", ["-s", signal, player.Id.ToString()]))
            kill.WaitForExit();
        var run = player.WaitForExit(PlayerProcess.Timeout);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains("Player quit after", run.Output);
        // The log file is flushed as at a quit: the line is in it.
        var log = Assert.Single(Directory.GetFiles(Path.Combine(storage, "cache"), "Logger*.log"));
        // Sharing for reading and writing lets the file open even if another handle still has it
        // open for writing.
        using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.Contains("Player quit after", new StreamReader(f).ReadToEnd());
    }

    [Fact]
    public void ASecondPlayerIsRefusedBeforeItsBackEndOpens()
    {
        string storage = Path.Combine(_dir, "storage");
        // The lock file lies in the persistent folder, which the player has had no chance to make
        // yet.
        Directory.CreateDirectory(Path.Combine(storage, "persistent"));
        // Stands in for a first player: the file stays open without sharing until the method ends,
        // so the started process meets a lock that is held.
        using var held = new FileStream(Path.Combine(storage, "persistent", StorageLock.FileName), FileMode.OpenOrCreate,
            FileAccess.ReadWrite, FileShare.None);

        // A display that does not exist: a player that opened its window first would fail on that instead.
        var run = PlayerProcess.Run(PlayerProcess.Timeout, new Dictionary<string, string> { ["DISPLAY"] = ":65000" },
            "--bare", "--frames", "1", "--storage", storage);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Another player is using the storage", run.Output);
        // This text would mean that the player had gone on to open its display before it looked at
        // the lock.
        Assert.DoesNotContain("Cannot start the", run.Output);
    }

    [Theory]
    [InlineData("held", "Another player is using the storage")]
    [InlineData("full-disk", "Cannot lock the storage")]
    [InlineData("lock-is-a-folder", "Cannot lock the storage")]
    [InlineData("folder-is-a-file", "Cannot lock the storage")]
    public void ALockFileThatCannotBeTakenSaysWhatHappened(string how, string said)
    {
        string folder = Path.Combine(_dir, "persistent");
        Directory.CreateDirectory(folder);
        string lockFile = Path.Combine(folder, StorageLock.FileName);
        // Stays null in the cases that need no open handle; a using statement accepts null and
        // then disposes nothing.
        FileStream? holder = null;
        switch (how)
        {
            case "held":
                // A second open in the same process is refused as well, so this case needs no
                // other player.
                holder = new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                break;
            case "full-disk":
                // Every write to it fails as on a full disk.
                File.CreateSymbolicLink(lockFile, "/dev/full");
                break;
            case "lock-is-a-folder":
                // A folder with the lock file's name cannot be opened as a file.
                Directory.CreateDirectory(lockFile);
                break;
            case "folder-is-a-file":
                // The folder is still empty, so the plain Delete works. It has to go first,
                // because the file written next takes its name.
                Directory.Delete(folder);
                File.WriteAllText(folder, "a file");
                break;
        }
        using (holder)
        {
            // The using releases the lock if it is taken against expectation, so the folder can
            // still be cleaned up after the failed assertion.
            using var taken = StorageLock.TryAcquire(folder, out string error);

            Assert.Null(taken);
            Assert.Contains(said, error);
            // Blaming another player would mislead the user when the disk or the path is the
            // cause, so that wording is kept for a lock that is really held.
            if (how != "held") Assert.DoesNotContain("Another player", error);
        }
    }

    /// <summary>
    /// The note about the log file appears when text follows the first line break, as in the
    /// three-line error. A break at the very end hides nothing, so it is cut without the note, and
    /// an empty message stays empty.
    /// </summary>
    [Theory]
    [InlineData("one line", "one line")]
    [InlineData("url:x error:Request Finished with Error! refused\n   at A.B()\n   at C.D()", "url:x error:Request Finished with Error! refused (more in the log file)")]
    [InlineData("ends with a break\r\n", "ends with a break")]
    [InlineData("", "")]
    public void TheConsoleShowsOneLineOfAMessage(string message, string shown)
        => Assert.Equal(shown, PlayerConsole.FirstLine(message));

    // The player's folder with its package missing or replaced: its files copied (the host finds the program's
    // folder through links), its folders linked.
    private string PlayerWithPackage(string how)
    {
        // A value of how without a case in the switch, such as "missing", leaves the copy with no
        // package at all.
        string player = Path.GetDirectoryName(PlayerProcess.PlayerDll)!;
        string copy = Directory.CreateDirectory(Path.Combine(_dir, "player")).FullName;
        foreach (string file in Directory.EnumerateFiles(player))
            if (Path.GetFileName(file) != "package.zip")
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        // Links save copying whole folders. The recursive delete in Dispose removes the links
        // themselves and leaves the folders they point to alone.
        foreach (string folder in Directory.EnumerateDirectories(player))
            Directory.CreateSymbolicLink(Path.Combine(copy, Path.GetFileName(folder)), folder);
        // Read in every case, though "truncated" alone uses the bytes, so the built player needs
        // its package for the other cases too.
        byte[] real = File.ReadAllBytes(Path.Combine(player, "package.zip"));
        string package = Path.Combine(copy, "package.zip");
        switch (how)
        {
            case "empty":
                File.WriteAllBytes(package, []);
                break;
            case "random":
                var noise = new byte[100_000];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(5).NextBytes(noise);
                File.WriteAllBytes(package, noise);
                break;
            case "truncated":
                // A zip keeps its directory of entries at the end. The first half, 500 bytes of
                // 1,000 for instance, therefore starts like a zip but has lost the list needed to
                // read it.
                File.WriteAllBytes(package, real.AsSpan(0, real.Length / 2).ToArray());
                break;
            case "no-launch-screen":
                // A valid zip with one empty entry: it opens without error, so the check for the
                // launch screen's prefab is what has to refuse it. Create mode needs a path with
                // no file yet, which holds because the copy loop left the package out.
                using (var zip = System.IO.Compression.ZipFile.Open(package, System.IO.Compression.ZipArchiveMode.Create))
                    zip.CreateEntry("assets/LoginURL.txt").Open().Dispose();
                break;
        }
        return copy;
    }
}
