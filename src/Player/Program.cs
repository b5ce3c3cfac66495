using Engine;
using Platform.Headless;
using Platform.Raylib;

namespace Player;

internal static class Program
{
    private const string FontFile = "WenQuanYiMicroHei.ttf";

    private static int Main(string[] args)
    {
        if (!PlayerOptions.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(PlayerOptions.Usage);
            return 2;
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
            LaunchPlaceholder.Create(LoadFont());
            RunFrames(loop, backend, options);
        }
        finally
        {
            loop.Shutdown();
        }
        return 0;
    }

    /// <summary>
    /// Runs until the window closes, the application quits or the frame limit is reached. The screenshot is
    /// taken of the last frame: the limit's, or the one drawn when the window was asked to close.
    /// </summary>
    private static void RunFrames(EngineLoop loop, IBackend backend, PlayerOptions options)
    {
        int frames = 0;
        while (loop.IsRunning)
        {
            bool closing = backend.IsCloseRequested || backend is RaylibBackend { IsClosePending: true };
            bool last = (options.Frames > 0 && frames + 1 >= options.Frames) || closing || App.IsQuitRequested;
            if (last && options.ScreenshotPath != null)
            {
                // The software renderer only paints the frame that is saved.
                if (backend.Renderer is HeadlessRenderer software)
                    software.Rasterize = true;
                loop.CaptureScreenshot(options.ScreenshotPath);
            }
            loop.Tick();
            frames++;
            if (last)
                break;
        }
    }

    private static Font LoadFont()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Content", "fonts", FontFile);
        try
        {
            return new Font(Path.GetFileNameWithoutExtension(FontFile), File.ReadAllBytes(path));
        }
        catch (IOException e)
        {
            EngineLog.Warning($"Font {path} could not be read ({e.Message}); using the built-in face.");
            return Font.Default;
        }
    }
}
