namespace Engine;

/// <summary>
/// The screen (desktop: the window's drawable area), in pixels. Values are taken from the back end at the start of
/// each frame. Screen coordinates follow the UI convention: y up, (0, 0) at the bottom-left.
/// </summary>
public static class Screen
{
    private static int s_width = 1280;
    private static int s_height = 720;
    private static Resolution s_native = new(1280, 720, 60);
    private static float s_dpi = 96f;
    private static Rect? s_safeArea;
    private static readonly Rect[] s_noCutouts = Array.Empty<Rect>();
    private static Rect[] s_cutouts = s_noCutouts;
    private static ScreenOrientation? s_orientation;

    public static int Width => s_width;
    public static int Height => s_height;
    public static float Dpi => s_dpi;
    public static bool FullScreen { get; private set; }

    /// <summary>The display's own resolution.</summary>
    public static Resolution CurrentResolution => s_native;

    public static Resolution NativeResolution => s_native;

    /// <summary>The area free of notches and rounded corners (desktop: the whole screen unless simulated).</summary>
    public static Rect SafeArea => s_safeArea ?? new Rect(0f, 0f, s_width, s_height);

    /// <summary>Display cut-outs (desktop: none unless simulated).</summary>
    public static Rect[] Cutouts => s_cutouts;

    /// <summary>Desktop: landscape when wider than high, else portrait (unless set).</summary>
    public static ScreenOrientation Orientation
    {
        get => s_orientation ?? (s_width >= s_height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);
        set => s_orientation = value;
    }

    /// <summary>Asks the back end for a new window size; the values change at the start of the next frame.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Resolution must be positive.");
        FullScreen = fullScreen;
        if (EngineLoop.Current?.Backend is { } backend) backend.SetResolution(width, height, fullScreen);
        else { s_width = width; s_height = height; }
    }

    /// <summary>Overrides the safe area and cut-outs (tests, device simulation); null restores the defaults.</summary>
    public static void Simulate(Rect? safeArea, Rect[]? cutouts)
    {
        s_safeArea = safeArea;
        s_cutouts = cutouts ?? s_noCutouts;
    }

    internal static void Update(IBackend backend)
    {
        Vector2Int size = backend.ScreenSize;
        s_width = size.x;
        s_height = size.y;
        Vector2Int native = backend.NativeResolution;
        s_native = new Resolution(native.x, native.y, 60);
        s_dpi = backend.Dpi;
    }

    internal static void Reset()
    {
        s_width = 1280;
        s_height = 720;
        s_native = new Resolution(1280, 720, 60);
        s_dpi = 96f;
        s_safeArea = null;
        s_cutouts = s_noCutouts;
        s_orientation = null;
        FullScreen = false;
    }
}
