using Engine;
using Engine.Media;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The native window back end: a raylib window with OpenGL drawing, mouse and keyboard input, a wall clock and
/// TrueType metrics. All calls belong to the main thread.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private const int DefaultFrameRate = 60;

    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input;
    private bool _fullScreen;

    public RaylibBackend()
    {
        _renderer = new RaylibRenderer(this);
        _input = new RaylibInput(this);
    }

    public string Name => "Raylib";

    public IClock Clock { get; } = new RaylibClock();

    public IInputSource Input => _input;

    public IRenderer Renderer => _renderer;

    public IFontService Fonts => TrueTypeFontService.Instance;

    public IAudioOutput Audio { get; } = new RaylibAudioOutput();

    public Vector2Int ScreenSize => IsOpen ? new Vector2Int(RL.GetScreenWidth(), RL.GetScreenHeight()) : _requested;

    // Finding the window's monitor asks the display server (about a millisecond under X11) and the engine asks every
    // frame: the answer is kept for a short while, and asked again at once when the window was resized.
    private const long NativeResolutionMaxAgeMs = 500;
    private Vector2Int _native;
    private long _nativeAt;
    private bool _nativeKnown;

    public Vector2Int NativeResolution
    {
        get
        {
            if (!IsOpen)
                return _requested;
            long now = Environment.TickCount64;
            if (!_nativeKnown || now - _nativeAt >= NativeResolutionMaxAgeMs || RL.IsWindowResized())
            {
                int monitor = RL.GetCurrentMonitor();
                int w = RL.GetMonitorWidth(monitor), h = RL.GetMonitorHeight(monitor);
                // Virtual displays may report no monitor size; the window is then the whole screen.
                _native = w > 0 && h > 0 ? new Vector2Int(w, h) : ScreenSize;
                _nativeAt = now;
                _nativeKnown = true;
            }
            return _native;
        }
    }

    public float Dpi => IsOpen ? 96f * RL.GetWindowScaleDPI().X : 96f;

    /// <summary>
    /// True once the user closed the window and one more frame was drawn since (so a caller that watches
    /// <see cref="IsClosePending"/> can still save that last frame).
    /// </summary>
    public bool IsCloseRequested { get; private set; }

    /// <summary>True as soon as the user closed the window; the loop sees it after the next frame.</summary>
    public bool IsClosePending { get; private set; }

    /// <summary>True between <see cref="Open"/> and <see cref="Close"/>.</summary>
    public bool IsOpen { get; private set; }

    private Vector2Int _requested = new(1280, 720);

    public void Open(string title, int width, int height)
    {
        if (IsOpen)
            return;
        _requested = new Vector2Int(width, height);
        if (DisplayProbe.WhyNoDisplay(out IntPtr probe) is { } why)
            throw new InvalidOperationException("The window could not be opened: " + why + ".");
        try
        {
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            RL.SetConfigFlags(Raylib_cs.ConfigFlags.Msaa4xHint);
            RL.InitWindow(width, height, title ?? string.Empty);
        }
        finally
        {
            DisplayProbe.Release(probe);
        }
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened: no display is available.");
        // Escape belongs to the game, not to closing the window.
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        RL.SetTargetFPS(DefaultFrameRate);
        _nativeKnown = false;
        IsOpen = true;
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        _requested = new Vector2Int(width, height);
        if (!IsOpen)
            return;
        if (fullScreen != _fullScreen)
        {
            RL.ToggleFullscreen();
            _fullScreen = fullScreen;
        }
        RL.SetWindowSize(width, height);
        _nativeKnown = false;
    }

    public void SetTargetFrameRate(int fps) => RL.SetTargetFPS(fps > 0 ? fps : DefaultFrameRate);

    public void Present()
    {
        if (!IsOpen)
            return;
        if (IsClosePending)
            IsCloseRequested = true;
        _renderer.Present();
        // Events are polled while presenting; a close seen now is reported after the next frame.
        if (RL.WindowShouldClose())
            IsClosePending = true;
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        _renderer.ReleaseAll();
        _input.Dispose();
        RL.CloseWindow();
        IsOpen = false;
    }
}
