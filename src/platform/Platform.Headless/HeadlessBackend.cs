using Engine;

namespace Platform.Headless;

/// <summary>
/// The back end without a window: a clock (fake by default), simulated input, a recording renderer.
/// With a <see cref="FakeClock"/>, <see cref="Present"/> advances it by one frame at the target rate when
/// <see cref="AdvanceClockOnPresent"/> is set (so a run loop needs no real waiting).
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private Vector2Int _size;
    private int _targetFps;

    public HeadlessBackend(IClock? clock = null, int width = 1280, int height = 720)
    {
        Clock = clock ?? new FakeClock();
        _size = new Vector2Int(width, height);
    }

    public string Name => "Headless";
    public IClock Clock { get; }
    public HeadlessInput HeadlessInput { get; } = new();
    public IInputSource Input => HeadlessInput;
    public HeadlessRenderer HeadlessRenderer { get; } = new();
    public IRenderer Renderer => HeadlessRenderer;
    public IFontService? Fonts { get; set; }

    /// <summary>Records what would play.</summary>
    public RecordingAudioOutput Audio { get; } = new();

    IAudioOutput IBackend.Audio => Audio;
    public Vector2Int ScreenSize => _size;
    public Vector2Int NativeResolution { get; set; } = new(1920, 1080);
    public float Dpi { get; set; } = 96f;

    /// <summary>Set to simulate the user closing the window.</summary>
    public bool IsCloseRequested { get; set; }

    public bool IsOpen { get; private set; }

    public bool AdvanceClockOnPresent { get; set; }

    public string Title { get; private set; } = string.Empty;

    public int PresentCount { get; private set; }

    public void Open(string title, int width, int height)
    {
        Title = title;
        _size = new Vector2Int(width, height);
        IsOpen = true;
    }

    public void SetResolution(int width, int height, bool fullScreen) => _size = new Vector2Int(width, height);

    public void SetTargetFrameRate(int fps) => _targetFps = fps;

    /// <summary>
    /// With a real clock, <see cref="Present"/> waits until the next frame is due at the target rate, so a
    /// headless program runs at the pace of a window instead of spinning.
    /// </summary>
    public bool PaceToTargetFrameRate { get; set; }

    public void Present()
    {
        PresentCount++;
        double frame = 1.0 / (_targetFps > 0 ? _targetFps : 60);
        if (AdvanceClockOnPresent && Clock is FakeClock fake)
            fake.Advance(frame);
        else if (PaceToTargetFrameRate)
            Pace(frame);
    }

    private double _nextFrameAt = double.NaN;

    private void Pace(double frame)
    {
        double now = Clock.Seconds;
        // After a stall, start again from now instead of racing to catch up.
        if (double.IsNaN(_nextFrameAt) || now - _nextFrameAt > frame)
            _nextFrameAt = now;
        _nextFrameAt += frame;
        double wait = _nextFrameAt - now;
        if (wait > 0)
            Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    public void Close() => IsOpen = false;
}
