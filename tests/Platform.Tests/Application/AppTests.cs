/*
 * Checks the application-wide settings: data folders, the opening of links, simulated device state
 * and the frame rate. These are static, so a test that changes paths or simulated values puts them
 * back in a finally block, even when an assertion fails. The path tests call ResetPaths to drop
 * the earlier choice before reading the defaults, and use a root with a fresh GUID so that runs
 * don't meet.
 */
#nullable enable

using Engine;
using Platform.Headless;

namespace Platform.Tests.Application;

public sealed class AppTests
{
    [Fact]
    public void PathsCanLiveUnderOneRootAndDefaultToPerProgramFolders()
    {
        string root = Path.Combine(Path.GetTempPath(), "engine-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            Engine.App.UseRoot(root);
            Assert.Equal(Path.Combine(root, "persistent"), Engine.App.PersistentDataPath);
            Assert.Equal(Path.Combine(root, "cache"), Engine.App.TemporaryCachePath);
            Assert.Equal(Path.Combine(root, "data"), Engine.App.DataPath);
            Assert.Equal(Path.Combine(root, "package.zip"), Engine.App.PackagePath);
            // Both folders must exist once their paths have been read; the test itself creates
            // nothing under the root.
            Assert.True(Directory.Exists(Engine.App.PersistentDataPath));
            Assert.True(Directory.Exists(Engine.App.TemporaryCachePath));

            Engine.App.ResetPaths();
            Engine.App.PersistentDataPath = Path.Combine(root, "p2");
            Engine.App.TemporaryCachePath = Path.Combine(root, "c2");
            Assert.EndsWith("p2", Engine.App.PersistentDataPath);
            Engine.App.ResetPaths();
            string def = Engine.App.DataPath;
            // BaseDirectory normally ends with a separator, which is trimmed so that the prefix
            // matches with or without it.
            Assert.StartsWith(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar), def);
        }
        finally
        {
            Engine.App.ResetPaths();
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheTemporaryCacheIsInTheUsersOwnCacheFolderAndPrivateToTheUser()
    {
        // XDG_CACHE_HOME and Unix file modes apply only here, so on other systems the test passes
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string root = Path.Combine(Path.GetTempPath(), "engine-xdg-" + Guid.NewGuid().ToString("N"));
        string? before = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", root);
            // The reset comes after the variable is changed, so that the cache path is worked out
            // from the new value.
            Engine.App.ResetPaths();
            string cache = Engine.App.TemporaryCachePath;
            Assert.StartsWith(root + Path.DirectorySeparatorChar, cache);
            Assert.True(Directory.Exists(cache));
            // Walks up from the cache folder and stops at the root, whose path is no longer than
            // itself. Each level below the root must have mode 0700, because a parent open to
            // others would let them swap the folder inside it.
            for (string dir = cache; dir.Length > root.Length; dir = Path.GetDirectoryName(dir)!)
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));

            // The XDG rules accept only absolute paths. A relative value must be ignored in favour
            // of .cache in the home folder, and not replaced by the shared temporary folder.
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "relative/cache");
            Engine.App.ResetPaths();
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.StartsWith(Path.Combine(home, ".cache") + Path.DirectorySeparatorChar, Engine.App.TemporaryCachePath);
            Assert.DoesNotContain(Path.GetTempPath(), Engine.App.TemporaryCachePath);
        }
        finally
        {
            // A null value removes the variable, which restores the state where it was not set at
            // all.
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", before);
            Engine.App.ResetPaths();
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Fact]
    public void OpenUrlIsLoggedAndReachabilityAndLanguageCanBeSimulated()
    {
        using var engine = new HeadlessEngine();
        string? opened = null;
        Engine.App.UrlOpened += u => opened = u;
        Engine.App.OpenUrl("http://127.0.0.1/x");
        Assert.Equal("http://127.0.0.1/x", opened);

        Engine.App.SimulatedReachability = NetworkReachability.NotReachable;
        Engine.App.SimulatedLanguage = SystemLanguage.ChineseSimplified;
        try
        {
            Assert.Equal(NetworkReachability.NotReachable, Engine.App.InternetReachability);
            // Pins the enum's number as well as its name, so renumbering the members breaks this
            // test.
            Assert.Equal(40, (int)Engine.App.SystemLanguage);
        }
        finally
        {
            // Null ends the simulation; leaving a value would carry it into later tests.
            Engine.App.SimulatedReachability = null;
            Engine.App.SimulatedLanguage = null;
        }
        Assert.False(Engine.App.IsMobilePlatform);
    }

    [Fact]
    public void TargetFrameRateReachesTheBackEnd()
    {
        using var engine = new HeadlessEngine();
        engine.Backend.AdvanceClockOnPresent = true;
        Engine.App.TargetFrameRate = 30;
        // Two ticks are needed: presenting the first frame moves the clock on by 1/30 s, and the
        // second tick measures that step as its delta.
        engine.Loop.Tick();
        engine.Loop.Tick();
        Assert.Equal(1f / 30f, Time.DeltaTime, 5);
        Assert.Equal(2, engine.Backend.PresentCount);
    }
}
