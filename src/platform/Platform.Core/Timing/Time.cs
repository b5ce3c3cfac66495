namespace Engine;

/// <summary>
/// Frame time. Values are fixed for a frame when the loop starts it: delta is the clock's advance since the last
/// frame, clamped to <see cref="MaximumDeltaTime"/>; <see cref="GameTime"/> advances by delta times
/// <see cref="TimeScale"/>. <see cref="FrameCount"/> counts completed frames (0 during the first one).
/// </summary>
public static class Time
{
    private static IClock s_clock = new SystemClock();
    private static double s_startSeconds;
    private static double s_lastFrameSeconds;
    private static double s_gameTime;
    private static double s_unscaledTime;
    // The two times as floats, fixed with the frame: read by every tween of the frame.
    private static float s_gameTimeSingle;
    private static float s_unscaledTimeSingle;
    private static float s_delta;
    private static float s_unscaledDelta;
    private static float s_timeScale = 1f;
    private static float s_maxDelta = 1f / 3f;

    /// <summary>Real seconds since start-up, read from the clock at each call (any thread).</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public static double RealtimeSinceStartupAsDouble => s_clock.Seconds - s_startSeconds;

    /// <summary>Scaled game time at the start of this frame, in seconds.</summary>
    public static float GameTime => s_gameTimeSingle;

    public static double GameTimeAsDouble => s_gameTime;

    /// <summary>Unscaled time at the start of this frame (the sum of clamped unscaled deltas).</summary>
    public static float UnscaledTime => s_unscaledTimeSingle;

    public static float DeltaTime => s_delta;

    public static float UnscaledDeltaTime => s_unscaledDelta;

    /// <summary>Factor from real to game time; 0 pauses game time. Negative values are taken as 0.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f ? 0f : value;
    }

    /// <summary>The largest delta one frame may see, so a stall cannot snowball (default 1/3 s).</summary>
    public static float MaximumDeltaTime
    {
        get => s_maxDelta;
        set => s_maxDelta = value > 0f ? value : s_maxDelta;
    }

    public static int FrameCount => World.Frame;

    internal static double Now => s_gameTime;

    internal static IClock Clock => s_clock;

    internal static void Reset(IClock clock)
    {
        s_clock = clock;
        s_startSeconds = clock.Seconds;
        s_lastFrameSeconds = s_startSeconds;
        s_gameTime = 0;
        s_unscaledTime = 0;
        s_gameTimeSingle = 0f;
        s_unscaledTimeSingle = 0f;
        s_delta = 0f;
        s_unscaledDelta = 0f;
        s_timeScale = 1f;
        s_maxDelta = 1f / 3f;
    }

    /// <summary>Starts a frame: reads the clock once and fixes the frame's deltas.</summary>
    internal static void BeginFrame()
    {
        double now = s_clock.Seconds;
        double elapsed = now - s_lastFrameSeconds;
        s_lastFrameSeconds = now;
        if (elapsed < 0) elapsed = 0;
        if (elapsed > s_maxDelta) elapsed = s_maxDelta;
        s_unscaledDelta = (float)elapsed;
        s_delta = (float)(elapsed * s_timeScale);
        s_unscaledTime += elapsed;
        s_gameTime += elapsed * s_timeScale;
        s_unscaledTimeSingle = (float)s_unscaledTime;
        s_gameTimeSingle = (float)s_gameTime;
    }
}
