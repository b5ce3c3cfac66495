using Engine;
using Engine.Media;
using Platform.Raylib;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>Text on the window back end, drawn in this process under the virtual display.</summary>
public class WindowTextTests
{
    [WindowFact]
    public void TextStaysVisibleWhileTheGlyphAtlasGrowsAndRefills()
    {
        NativeEnvironment.Set("DISPLAY", VirtualDisplay.Display!);
        var font = new Font("WenQuanYiMicroHei",
            File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Content", "fonts", "WenQuanYiMicroHei.ttf")));
        var backend = new RaylibBackend();
        backend.Open("WindowTextTests", 640, 360);
        try
        {
            IRenderer r = backend.Renderer;
            r.BeginFrame(640, 360, Color.Black);
            // 2500 distinct ideographs at 48 px overflow even the largest atlas, so it grows and then refills
            // while a string is being drawn.
            var many = new System.Text.StringBuilder();
            for (int cp = 0x4E00; many.Length < 2500; cp++)
                if (TrueTypeFontService.GetFace(font)!.HasGlyph(cp))
                    many.Append((char)cp);
            r.DrawText(font, many.ToString(), new Rect(0, 200, 640, 60), 48, Color.White);
            r.DrawRect(new Rect(0, 0, 640, 360), Color.Black);
            r.DrawText(font, "正在进入游戏中", new Rect(20, 100, 600, 60), 48, Color.White);
            r.EndFrame();

            var px = r.ReadPixels(out int w, out int h);

            Assert.NotNull(px);
            Assert.Equal((640, 360), (w, h));
            // Rows 200..260 from the top hold the message line (y up: 100..160).
            int white = 0;
            for (int y = 200; y < 260; y++)
            for (int x = 0; x < w; x++)
                if (px![y * w + x].r > 200)
                    white++;
            Assert.True(white > 800, $"{white} white pixels of the message after the atlas refilled");
            backend.Present();
        }
        finally
        {
            backend.Close();
        }
    }
}
