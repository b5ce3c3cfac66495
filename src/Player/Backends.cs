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
    /// No window: a fake clock that each presented frame moves on by one frame, real font metrics, and no
    /// software painting until a frame is to be saved.
    /// </summary>
    public static IBackend CreateHeadless()
    {
        var backend = new HeadlessBackend
        {
            AdvanceClockOnPresent = true,
            Fonts = TrueTypeFontService.Instance,
        };
        backend.HeadlessRenderer.Rasterize = false;
        return backend;
    }
}
