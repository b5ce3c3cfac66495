using System.Diagnostics;
using Engine;
using Platform.Headless;
using Platform.Raylib;
using Tarn;

namespace Player;

internal static class Program
{
    /// <summary>The scene the launcher loads once the resources are open.</summary>
    public const string MainSceneName = "main";

    private static int Main(string[] args)
    {
        if (!PlayerOptions.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(PlayerOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(PlayerOptions.Help);
            return 0;
        }
        if (options.StoragePath != null)
        {
            try
            {
                App.PersistentDataPath = Directory.CreateDirectory(Path.Combine(options.StoragePath, "persistent")).FullName;
                string cache = Directory.CreateDirectory(Path.Combine(options.StoragePath, "cache")).FullName;
                // The cache holds the log, unfinished downloads and the start-up profile: the user's alone, as without the option.
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(cache, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                App.TemporaryCachePath = cache;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot use the storage folder {options.StoragePath}: {e.Message}");
                return 1;
            }
        }
        PlayerConsole.Install(options.Verbose);
        if (!options.Bare)
        {
            // The launch screen first: the launcher's creation waits for it.
            if (File.Exists(App.PackagePath)) StartInit.PrefetchLoginScreen();
            // An earlier start's profile prepares what this one runs, in its order. Without one (the first start),
            // and behind a window, whose opening leaves the background threads time to spare, the framework is
            // prepared whole; the first uses of the platform's parts are made ahead in every case.
            StartupWarmup.Start(options.Headless, whole: !options.Headless || !StartupProfile.Exists(App.TemporaryCachePath, options.Headless));
            StartInit.WarmUpModules = true;
            StartInit.autoConsent = options.Yes;
        }
        if (!ScreenshotFoldersExist(options))
            return 1;

        // A second player is refused before it opens a window.
        using var storageLock = StorageLock.TryAcquire(App.PersistentDataPath, out error);
        if (storageLock == null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        // Once this player owns the storage: a refused one would write its short profile over the owner's.
        if (!options.Bare) StartupProfile.Start(App.TemporaryCachePath, options.Headless);

        IBackend backend = options.Headless ? Backends.CreateHeadless() : Backends.CreateWindow();
        try
        {
            backend.Open("Player", 1280, 720);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Cannot start the {backend.Name} back end: {e.Message}");
            return 1;
        }

        if (options.Reset)
        {
            if (!StorageReset.Empty([App.PersistentDataPath, App.TemporaryCachePath], storageLock.Path))
            {
                backend.Close();
                return 1;
            }
            PlayerConsole.Status($"Storage emptied: {App.PersistentDataPath} and {App.TemporaryCachePath}");
        }
        if (options.LoginUrl != null && !LoginUrlFile.Write(options.LoginUrl))
        {
            backend.Close();
            return 1;
        }

        using var signals = QuitSignals.Install();
        var loop = new EngineLoop(backend);
        // After the loop's start, which sets the screen back to the desktop's.
        if (options.Notch) DesktopNotch.Apply(backend.ScreenSize);
        var run = new FrameRun(options) { GameStarted = options.Bare ? null : StartupProfile.Stop };
        int exitCode = 0;
        try
        {
            App.TargetFrameRate = 60;
            App.Quitting += () => PlayerConsole.Status($"Player quit after {Time.FrameCount} frames");
            DesktopBrowser.Install();
            string? packageProblem = null;
            if (!options.Bare && !File.Exists(App.PackagePath))
            {
                packageProblem = $"The installed package is missing: no {App.PackagePath}.";
            }
            else if (!options.Bare)
            {
                var launcher = LaunchScene.Create();
                if (Logger.Instance?.logfile is { } logfile)
                    PlayerConsole.Status("Log file: " + logfile);
                if (launcher.loginSkeleton == null)
                {
                    // Without its launch screen the launcher would go on behind a black window.
                    EngineObject.DestroyImmediate(launcher.SceneObject);
                    packageProblem = $"The installed package {App.PackagePath} is damaged: {InstalledPackageCheck.Problem(App.PackagePath).TrimEnd('.')}.";
                }
            }
            if (packageProblem != null)
            {
                string message = packageProblem + " Build the player again (its build writes the sample package) or put a package there.";
                PlayerConsole.Error(message);
                MissingPackageScreen.Create(message);
                // The window shows the message until it is closed; without a window there is nothing to wait for.
                run.RunFrames(loop, backend, options.Headless && options.Frames == 0 ? 1 : options.Frames);
                exitCode = 1;
            }
            else
            {
                run.RunFrames(loop, backend, options.Frames);
            }
        }
        finally
        {
            loop.Shutdown();
        }
        return run.ReportScreenshots() ? exitCode : 1;
    }

    // A screenshot into a folder that is not there would be lost after the whole run.
    private static bool ScreenshotFoldersExist(PlayerOptions options)
    {
        var files = options.ScreenshotsAt.Select(s => s.Path);
        if (options.ScreenshotPath != null) files = files.Append(options.ScreenshotPath);
        foreach (string file in files)
        {
            string? folder = Path.GetDirectoryName(file);
            if (folder != null && !Directory.Exists(folder))
            {
                Console.Error.WriteLine($"Cannot save the screenshot {file}: there is no folder {folder}");
                return false;
            }
        }
        return true;
    }
}
