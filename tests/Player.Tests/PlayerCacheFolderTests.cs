/*
 * Runs the player in its own process with a storage folder and then reads the Unix permissions of
 * the cache folder below it. The two cases differ in whether that folder is new or was there
 * before with wider access.
 */
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>The cache below --storage DIR is the user's alone, as the default cache is.</summary>
public class PlayerCacheFolderTests : IDisposable
{
    /// <summary>
    /// Mode 0700.
    /// </summary>
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private readonly string _dir = Directory.CreateTempSubdirectory("player-cache-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCacheBelowAStorageFolderIsReadableByTheUserOnly(bool existedOpen)
    {
        // Windows has no Unix file modes, so both cases pass there without a run.
        if (OperatingSystem.IsWindows()) return;
        string storage = Path.Combine(_dir, "storage");
        string cache = Path.Combine(storage, "cache");
        // Asks for 0755, less what the umask removes, so the player has to narrow an existing
        // folder.
        if (existedOpen)
            Directory.CreateDirectory(cache, UserOnly | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        var run = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay, "--headless", "--bare", "--frames", "1", "--storage", storage);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        // An exact match: a missing user bit fails as well as an extra group bit.
        Assert.Equal(UserOnly, File.GetUnixFileMode(cache));
    }
}
