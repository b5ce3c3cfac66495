/*
 * Posts text to the on-screen console from a second thread, opens its panels with real pointer
 * clicks and then judges a screenshot by counting pixels. The order matters: the font and the
 * console instance come first, then the posts, the two clicks, the capture and the decoding. Click
 * and RunFrames drive the window, while DarkOnLight and Light measure bands of the decoded image.
 */
using Engine;
using Engine.Media;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>The on-screen console in the window: toggled with its own buttons, fed from other threads.</summary>
public class WindowConsoleTests
{
    [WindowFact]
    public void TheConsoleShowsChineseAndLatinLinesAndKeyedValues()
    {
        var font = new Font("WenQuanYiMicroHei",
            File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Content", "fonts", "WenQuanYiMicroHei.ttf")));
        using var window = InputWindow.Open("WindowConsoleTests", 640, 360);
        IntPtr x = window.X;
        EngineLoop loop = window.Loop;
        string shot = Path.Combine(AppContext.BaseDirectory, "console-window.png");
        try
        {
            Gui.Font = font;
            ConsoleSelf.CreateInstance();
            loop.Tick();
            // Posting from a thread other than the one that ticks the loop is part of what is
            // tested. The Join below makes sure that all three texts are in before the first
            // click.
            var poster = new Thread(() =>
            {
                ConsoleSelf.AddText("控制台第一行：中文显示");
                ConsoleSelf.AddText("Latin line {0} of the console", 2);
                ConsoleSelf.AddKeyText("帧率 FPS", "{0}", 60);
            });
            poster.Start();
            poster.Join();
            var origin = Raylib_cs.Raylib.GetWindowPosition();
            // The buttons at half their 1280-wide places: "显示内容" and "显示Key内容".
            Click(loop, x, origin, new Rect(400, 20, 60, 30));
            Click(loop, x, origin, new Rect(465, 20, 75, 30));
            for (int i = 0; i < 3; i++) loop.Tick();
            loop.CaptureScreenshot(shot);
            // The file is read only after this further frame, which follows the capture request.
            loop.Tick();

            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(shot), out int w, out int h, out Color32[] px));
            Assert.Equal((640, 360), (w, h));
            // The bands to measure follow from the font's line height: the first line fills rows 0
            // to lh, the second lh to 2 * lh. The keyed value starts at row 180, half of the 360
            // high window.
            float lh = Gui.LineHeight;
            // Black glyphs on the light panel: the two lines at the top, the keyed value at the top of the lower half.
            int chinese = DarkOnLight(px, w, 10, 300, 0, (int)lh);
            int latin = DarkOnLight(px, w, 10, 300, (int)lh, (int)(2 * lh));
            int keyed = DarkOnLight(px, w, 10, 300, 180, 180 + (int)lh);
            Assert.True(chinese > 150, $"{chinese} dark pixels in the Chinese line ({shot})");
            Assert.True(latin > 100, $"{latin} dark pixels in the Latin line ({shot})");
            Assert.True(keyed > 60, $"{keyed} dark pixels in the keyed value ({shot})");
            // The line area between the glyphs is the light panel, not the black window.
            Assert.True(Light(px, w, 560, 635, 2, (int)(2 * lh) - 2) > 0.9, "the list panel is light");
        }
        finally
        {
            // The console instance and Gui.Font are static, so they are reset even when an assert
            // fails; otherwise they would outlive this test.
            ConsoleSelf.ReleaseInstance();
            Gui.Font = null;
        }
    }

    /// <summary>
    /// Clicks the middle of a rectangle given from the window's top-left corner, y down: (400, 20,
    /// 60, 30) gives the point (430, 35), which is added to the window's position on the screen.
    /// </summary>
    private static void Click(EngineLoop loop, IntPtr x, System.Numerics.Vector2 origin, Rect gui)
    {
        X11.MovePointer(x, (int)origin.X + (int)(gui.x + gui.width / 2), (int)origin.Y + (int)(gui.y + gui.height / 2));
        // Frames run after the move, the press and the release, so the loop meets them as separate
        // steps and not all in one frame.
        RunFrames(loop, 5);
        X11.Button(x, 1, true);
        RunFrames(loop, 5);
        X11.Button(x, 1, false);
        RunFrames(loop, 5);
    }

    private static void RunFrames(EngineLoop loop, int n)
    {
        for (int i = 0; i < n; i++) loop.Tick();
    }

    // Pixel rows are top row first.
    private static int DarkOnLight(Color32[] px, int w, int x0, int x1, int y0, int y1)
    {
        int dark = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (px[y * w + x].r < 90) dark++;
        return dark;
    }

    /// <summary>
    /// Returns the share of light pixels, from 0 to 1. An empty area gives 0 / 0, which is NaN as a
    /// double, and then the caller's "&gt; 0.9" is false and its assert fails.
    /// </summary>
    private static double Light(Color32[] px, int w, int x0, int x1, int y0, int y1)
    {
        int light = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, all++)
                if (px[y * w + x].r > 150) light++;
        return (double)light / all;
    }
}
