using System.Diagnostics;
using Engine;
using Platform.Headless;
using Platform.Raylib;
using Tarn;

namespace Player;

/// <summary>The player's frame loop with its quit conditions and screenshots, and what became of the screenshots.</summary>
internal sealed class FrameRun
{
    private readonly PlayerOptions _options;
    private readonly List<string> _failed = new();
    private readonly HashSet<string> _saved = new(StringComparer.Ordinal);
    private int _frames;

    public FrameRun(PlayerOptions options) => _options = options;

    /// <summary>Called once, in the frame after the game logic has started and the launcher is gone.</summary>
    public Action? GameStarted { get; init; }

    /// <summary>
    /// Runs until the window closes, the application quits, <paramref name="frameLimit"/> frames have run (0: no
    /// limit) or a quit condition of the options holds. The screenshot is taken of the last frame: the limit's, the
    /// one drawn when the window was asked to close, or the one in which a quit condition held.
    /// </summary>
    public void RunFrames(EngineLoop loop, IBackend backend, int frameLimit)
    {
        var options = _options;
        int initedAt = -1;
        bool mainSceneSeen = false;
        double presentedFirst = 0;
        while (loop.IsRunning)
        {
            if (initedAt < 0 && StartInit.isInited && StartInit.instance == null)
            {
                initedAt = _frames;
                PlayerConsole.Status($"Game started after {_frames} frames");
                GameStarted?.Invoke();
            }
            bool mainScene = Scenes.ActiveScene.Name == Program.MainSceneName;
            bool closing = backend.IsCloseRequested || backend is RaylibBackend { IsClosePending: true };
            bool last = (frameLimit > 0 && _frames + 1 >= frameLimit) || closing || App.IsQuitRequested
                || (options.QuitAfterInited >= 0 && initedAt >= 0 && _frames - initedAt >= options.QuitAfterInited)
                || (options.QuitOnMainScene && mainScene);
            string? shot = last ? options.ScreenshotPath : null;
            foreach (var (frame, path) in options.ScreenshotsAt)
                if (frame == _frames + 1) shot = path;
            if (shot != null)
            {
                // The software renderer only paints the frames that are saved.
                if (backend.Renderer is HeadlessRenderer software)
                    software.Rasterize = true;
                // Deleted first, so that a failed save is not taken for the file of an earlier run.
                if (!TryDelete(shot)) shot = null;
                else loop.CaptureScreenshot(shot);
            }
            loop.Tick();
            if (backend.Renderer is HeadlessRenderer painted)
                painted.Rasterize = false;
            if (shot != null)
            {
                if (File.Exists(shot)) _saved.Add(shot);
                else _failed.Add($"Cannot save the screenshot of frame {_frames + 1} to {shot}");
            }
            _frames++;
            if (_frames == 1)
                presentedFirst = loop.PresentSeconds;
            if (mainScene && !mainSceneSeen)
            {
                mainSceneSeen = true;
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                // A bare start presents one frame too: what the frames after the first spent presenting is the
                // launcher's waiting for frames, mostly frame pacing.
                double waited = (loop.PresentSeconds - presentedFirst) * 1000;
                PlayerConsole.Status($"First frame of the main scene: frame {_frames}, {since.TotalMilliseconds:F0} ms after the process start, {waited:F0} ms of it presenting frames 2 to {_frames}");
            }
            if (last)
                break;
        }
    }

    /// <summary>Says which screenshots were not saved (failed, or their frame never came); false when any.</summary>
    public bool ReportScreenshots()
    {
        foreach (var (frame, path) in _options.ScreenshotsAt)
            if (frame > _frames && !_saved.Contains(path))
                _failed.Add($"Cannot save the screenshot {path}: the run ended after {_frames} frames, before frame {frame}");
        if (_options.ScreenshotPath is { } last && !_saved.Contains(last) && !_failed.Any(f => f.Contains(last, StringComparison.Ordinal)))
            _failed.Add($"Cannot save the screenshot {last}: the run ended before its last frame was drawn");
        foreach (string line in _failed)
            Console.Error.WriteLine(line);
        return _failed.Count == 0;
    }

    private bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed.Add($"Cannot save the screenshot {file}: {e.Message}");
            return false;
        }
    }
}
