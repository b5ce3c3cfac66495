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
        if (options.StoragePath != null)
        {
            App.PersistentDataPath = Directory.CreateDirectory(Path.Combine(options.StoragePath, "persistent")).FullName;
            App.TemporaryCachePath = Directory.CreateDirectory(Path.Combine(options.StoragePath, "cache")).FullName;
        }

        if (options.LoginUrl != null && !LoginUrlFile.Write(options.LoginUrl))
            return 1;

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

        var loop = new EngineLoop(backend);
        try
        {
            App.TargetFrameRate = 60;
            App.Quitting += () => EngineLog.Info($"Player quit after {Time.FrameCount} frames");
            if (!options.Bare)
                LaunchScene.Create();
            RunFrames(loop, backend, options);
        }
        finally
        {
            loop.Shutdown();
        }
        return 0;
    }

    /// <summary>
    /// Runs until the window closes, the application quits, the frame limit is reached or a quit condition of the
    /// options holds. The screenshot is taken of the last frame: the limit's, the one drawn when the window was
    /// asked to close, or the one in which a quit condition held.
    /// </summary>
    private static void RunFrames(EngineLoop loop, IBackend backend, PlayerOptions options)
    {
        int frames = 0;
        int initedAt = -1;
        bool mainSceneSeen = false;
        while (loop.IsRunning)
        {
            if (initedAt < 0 && StartInit.isInited && StartInit.instance == null)
            {
                initedAt = frames;
                EngineLog.Info($"Game started after {frames} frames");
            }
            bool mainScene = Scenes.ActiveScene.Name == MainSceneName;
            bool closing = backend.IsCloseRequested || backend is RaylibBackend { IsClosePending: true };
            bool last = (options.Frames > 0 && frames + 1 >= options.Frames) || closing || App.IsQuitRequested
                || (options.QuitAfterInited >= 0 && initedAt >= 0 && frames - initedAt >= options.QuitAfterInited)
                || (options.QuitOnMainScene && mainScene);
            string? shot = last ? options.ScreenshotPath : null;
            foreach (var (frame, path) in options.ScreenshotsAt)
                if (frame == frames + 1) shot = path;
            if (shot != null)
            {
                // The software renderer only paints the frames that are saved.
                if (backend.Renderer is HeadlessRenderer software)
                    software.Rasterize = true;
                loop.CaptureScreenshot(shot);
            }
            loop.Tick();
            if (backend.Renderer is HeadlessRenderer painted)
                painted.Rasterize = false;
            frames++;
            if (mainScene && !mainSceneSeen)
            {
                mainSceneSeen = true;
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                EngineLog.Info($"First frame of the main scene: frame {frames}, {since.TotalMilliseconds:F0} ms after the process start");
            }
            if (last)
                break;
        }
    }
}
