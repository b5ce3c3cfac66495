namespace Engine;

/// <summary>
/// What a platform gives the frame loop: a clock, input, a renderer, fonts and a window (or none).
/// Both back ends implement it; the core never references one.
/// </summary>
public interface IBackend
{
    /// <summary>Short name ("Headless", "Raylib").</summary>
    string Name { get; }

    IClock Clock { get; }

    IInputSource Input { get; }

    IRenderer Renderer { get; }

    /// <summary>Glyph metrics for text layout; null keeps <see cref="Font.Service"/> as it is.</summary>
    IFontService? Fonts { get; }

    /// <summary>Sound output; null plays nothing.</summary>
    IAudioOutput? Audio => null;

    /// <summary>The drawable size in pixels.</summary>
    Vector2Int ScreenSize { get; }

    /// <summary>The display's resolution.</summary>
    Vector2Int NativeResolution { get; }

    float Dpi { get; }

    /// <summary>True once the user closed the window; the loop then quits.</summary>
    bool IsCloseRequested { get; }

    /// <summary>Opens the window (headless: records the size).</summary>
    void Open(string title, int width, int height);

    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>Frames per second to pace <see cref="Present"/> at; 0 or less: the back end's default.</summary>
    void SetTargetFrameRate(int fps);

    /// <summary>Shows the frame and waits for the next one as the target frame rate says.</summary>
    void Present();

    void Close();
}
