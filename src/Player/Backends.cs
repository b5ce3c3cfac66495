using Engine;
using Engine.Media;
using Platform.Headless;
using Platform.Raylib;

namespace Player;

/// <summary>Makes the back ends the player can run on.</summary>
internal static class Backends
{
    /// <summary>The window back end.</summary>
    public static IBackend CreateWindow() => new RaylibBackend();

    /// <summary>
    /// No window: the real clock with frames paced at the target rate (downloads and their time-outs run on
    /// real time, as in the window), real font metrics, and no software painting until a frame is to be saved.
    /// </summary>
    public static IBackend CreateHeadless()
    {
        var backend = new HeadlessBackend(new SystemClock())
        {
            PaceToTargetFrameRate = true,
            Fonts = TrueTypeFontService.Instance,
        };
        backend.HeadlessRenderer.Rasterize = false;
        return backend;
    }
}
