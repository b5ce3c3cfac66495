/*
 * Runs the player as a separate headless process and judges each start by its exit code, its
 * output and the .jitprofile files in the cache folder of a temporary storage directory.
 */
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>The start-up profile that the player keeps in its cache.</summary>
public class StartupProfileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the tests never see each other's storage or
    /// profiles.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("player-profile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AStartRecordsTheProfileAndTheNextStartPreparedFromItReachesTheMainScene()
    {
        string storage = Path.Combine(_dir, "storage");
        string profile = Path.Combine(storage, "cache", "startup-headless.jitprofile");
        // Both starts use the same storage, so the second finds the profile the first left, and
        // the file must still be there and non-empty afterwards.
        for (int start = 1; start <= 2; start++)
        {
            var run = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay, "--headless", "--storage", storage, "--quit-on-main-scene");

            Assert.True(run.ExitCode == 0, $"start {start}, exit code {run.ExitCode}: {run.Output}");
            Assert.Contains("First frame of the main scene", run.Output);
            Assert.True(File.Exists(profile) && new FileInfo(profile).Length > 0, $"start {start} left no profile");
        }
    }

    [Fact]
    public void ABareStartRecordsNone()
    {
        string storage = Path.Combine(_dir, "storage");

        var run = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay, "--headless", "--bare", "--frames", "2", "--storage", storage);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        // GetFiles throws when the folder is missing, so this also requires that a bare start
        // creates its cache folder.
        Assert.Empty(Directory.GetFiles(Path.Combine(storage, "cache"), "*.jitprofile"));
    }
}
