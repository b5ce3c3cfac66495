using Engine;

namespace Platform.Headless;

/// <summary>
/// The engine on the headless back end, stepped by a test: each <see cref="Step"/> advances the fake clock by
/// <see cref="FrameTime"/> (or a given span) and runs one frame. Creating it starts a fresh world; disposing it
/// quits (quit hooks) and destroys every object.
/// </summary>
public sealed class HeadlessEngine : IDisposable
{
    private bool _disposed;

    public HeadlessEngine(int width = 1280, int height = 720, bool echoLog = false)
    {
        EngineLog.EchoToConsole = echoLog;
        Clock = new FakeClock();
        Backend = new HeadlessBackend(Clock, width, height);
        Loop = new EngineLoop(Backend);
    }

    public FakeClock Clock { get; }
    public HeadlessBackend Backend { get; }
    public EngineLoop Loop { get; }
    public HeadlessInput Input => Backend.HeadlessInput;
    public HeadlessRenderer Renderer => Backend.HeadlessRenderer;

    /// <summary>Clock advance per step, 1/60 s by default.</summary>
    public double FrameTime { get; set; } = 1.0 / 60.0;

    /// <summary>Runs frames, each after advancing the clock by <see cref="FrameTime"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            Loop.Tick();
        }
    }

    /// <summary>Runs one frame after advancing the clock by <paramref name="seconds"/>.</summary>
    public void StepSeconds(double seconds)
    {
        Clock.Advance(seconds);
        Loop.Tick();
    }

    /// <summary>Steps until the condition holds or <paramref name="maxFrames"/> ran; answers whether it holds.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Clicks at a screen point: moves, presses for one frame, releases for one frame.</summary>
    public void Click(float x, float y)
    {
        Input.MoveMouse(x, y);
        Input.PressMouse(0);
        Step();
        Input.ReleaseMouse(0);
        Step();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Loop.Shutdown();
    }
}
