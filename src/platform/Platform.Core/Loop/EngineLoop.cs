namespace Engine;

/// <summary>
/// The frame loop, the same for every back end. <see cref="Tick"/> runs one frame: time, posted main-thread
/// actions, input and screen, pending scene loads, first runs, update, routines, tweens, late update, drawing (the
/// cameras, the canvas update, the canvases, then the GUI pass), end-of-frame destroys, frame count, and quit handling when asked.
/// </summary>
public sealed class EngineLoop
{
    private bool _quitHandled;
    private int _lastFrameRate = int.MinValue;
    private string? _screenshotPath;

    /// <summary>
    /// Creates the loop on a back end and makes it current. The world starts afresh: one empty scene, time at 0,
    /// no input, the current thread as the main thread.
    /// </summary>
    public EngineLoop(IBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Current = this;
        World.Reset();
        Scenes.Reset();
        Canvas.ResetRegistry();
        Camera.ResetRegistry();
        SpriteRenderer.ResetRegistry();
        RenderTexture.ResetPool();
        EventSystems.EventSystem.ResetRegistry();
        Gui.Reset();
        Tweens.Reset();
        Engine.Audio.Install(backend.Audio);
        Input.Reset();
        Screen.Reset();
        MainThread.Clear();
        MainThread.BindToCurrentThread();
        App.ResetRunState();
        App.InstallUnhandledHandlers();
        Time.Reset(backend.Clock);
        if (backend.Fonts is { } fonts) Font.Service = fonts;
        Screen.Update(backend);
    }

    /// <summary>The loop that runs now, or null before one was made.</summary>
    public static EngineLoop? Current { get; private set; }

    public IBackend Backend { get; }

    /// <summary>Colour the frame is cleared to.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Raised at the end of every frame, after destroys.</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// Seconds spent in the back end's present since the loop was made: with a target frame rate mostly the wait
    /// for the next frame.
    /// </summary>
    public double PresentSeconds => _presentTicks / (double)System.Diagnostics.Stopwatch.Frequency;

    private long _presentTicks;

    /// <summary>True until the quit of the application was handled.</summary>
    public bool IsRunning => !_quitHandled;

    /// <summary>Saves the next drawn frame as a PNG file.</summary>
    public void CaptureScreenshot(string path) => _screenshotPath = path;

    /// <summary>Runs one frame.</summary>
    public void Tick()
    {
        if (_quitHandled) return;
        World.InFrame = true;
        Time.BeginFrame();
        MainThread.RunPending();
        Input.BeginFrame(Backend.Input);
        Screen.Update(Backend);
        Scenes.ProcessPending();
        World.RunFirstRuns();
        World.RunUpdate();
        World.RunRoutines();
        Tweens.Update();
        World.RunLateUpdate();
        Engine.Audio.Update();
        Draw();
        World.RunDestroys();
        World.InFrame = false;
        World.Frame++;
        try { FrameEnded?.Invoke(); }
        catch (Exception e) { EngineLog.Exception(e); }
        if (Backend.IsCloseRequested) App.Quit();
        if (App.IsQuitRequested) HandleQuit();
    }

    /// <summary>
    /// Runs frames until the application quits or the window closes, or for at most <paramref name="maxFrames"/>
    /// frames (then quits). Answers the number of frames run.
    /// </summary>
    public int Run(int maxFrames = 0)
    {
        int frames = 0;
        while (!_quitHandled)
        {
            if (Backend.IsCloseRequested || App.IsQuitRequested)
            {
                HandleQuit();
                break;
            }
            Tick();
            frames++;
            if (maxFrames > 0 && frames >= maxFrames) App.Quit();
            if (App.IsQuitRequested) HandleQuit();
        }
        return frames;
    }

    /// <summary>Quits (quit hooks once), then destroys every object with its hooks and closes the back end.</summary>
    public void Shutdown()
    {
        HandleQuit();
        World.DestroyAll();
        Engine.Audio.Install(null);
        Backend.Close();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    private void HandleQuit()
    {
        if (_quitHandled) return;
        _quitHandled = true;
        World.RunQuitHooks();
        App.RaiseQuitting();
    }

    private void Draw()
    {
        if (App.TargetFrameRate != _lastFrameRate)
        {
            _lastFrameRate = App.TargetFrameRate;
            Backend.SetTargetFrameRate(_lastFrameRate);
        }
        IRenderer r = Backend.Renderer;
        try
        {
            r.BeginFrame(Screen.Width, Screen.Height, ClearColor);
            Camera.DrawAll(r);
            Canvas.UpdateAndDrawAll(r);
            Gui.BeginPass(r);
            try { World.RunGui(); }
            finally { Gui.EndPass(); }
            r.EndFrame();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            try { SaveScreenshot(r, path); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        long presentAt = System.Diagnostics.Stopwatch.GetTimestamp();
        try { Backend.Present(); }
        catch (Exception e) { EngineLog.Exception(e); }
        _presentTicks += System.Diagnostics.Stopwatch.GetTimestamp() - presentAt;
    }

    private static void SaveScreenshot(IRenderer r, string path)
    {
        Color32[]? pixels = r.ReadPixels(out int w, out int h);
        if (pixels is null || w <= 0 || h <= 0)
        {
            EngineLog.Error("Screenshot failed: the renderer cannot read its pixels.");
            return;
        }
        byte[] png = Media.ImageCodec.EncodePng(w, h, pixels);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, png);
    }
}
