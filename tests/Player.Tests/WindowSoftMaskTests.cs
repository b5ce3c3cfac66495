/*
 * Draws a soft-masked scroll list beside a greyed panel in one window and reads single pixels from
 * a screenshot. The Box helpers build the scene through Place, in parent-relative coordinates with
 * y up, and the checks read the image through At, which flips the rows. The checked points rely on
 * the exact positions of the viewport, the rows and the panel, so a change to one needs a change
 * to the other.
 */
using Engine;
using Engine.Media;
using Kp.UI;
using Platform.Raylib;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>The soft-mask program and the grey program in the window: a soft-masked scroll list and a greyed panel.</summary>
public class WindowSoftMaskTests
{
    [WindowFact]
    public void AScrollListFadesAtItsSoftMaskAndAGreyedPanelShowsGrey()
    {
        // Must come before Open, which creates the window on this display.
        NativeEnvironment.Set("DISPLAY", VirtualDisplay.Display!);
        var backend = new RaylibBackend();
        backend.Open("WindowSoftMaskTests", 200, 100);
        var loop = new EngineLoop(backend);
        string shot = Path.Combine(Path.GetTempPath(), "window-softmask-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
            // A viewport (10..90, 10..90) that fades its content over 20 pixels at the top and the bottom.
            var viewport = Box(canvas.Transform, 10, 10, 80, 80);
            // Reaches 60 beyond the viewport at both ends, from y -50 to 150 in the window. The
            // rows start at -50, -10, 30, 70 and 110 and are 38 high, so there is a red row behind
            // each of the points checked at y 5, 14, 50, 86 and 95.
            var content = Box(viewport, 0, -60, 80, 200);
            for (int i = 0; i < 5; i++)
                Box<Image>(content, 0, i * 40, 80, 38, Color.Red);
            var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
            scroll.Viewport = (RectTransform)viewport;
            scroll.Content = (RectTransform)content;
            scroll.Horizontal = false;
            var mask = viewport.SceneObject.AddComponent<RectSoftAlphaMask>();
            // The fading borders are y 10 to 30 and 70 to 90. So y 50 has the full colour, while y
            // 14 and 86 lie 4 pixels inside the edge, where the row is neither hidden nor fully
            // red.
            mask.SoftEdge = new Vector4(0, 20, 0, 20);
            mask.Set();

            var panel = Box<Image>(canvas.Transform, 110, 10, 80, 80, new Color(0.9f, 0.3f, 0.1f, 1f));
            Box<Image>(panel.Transform, 20, 20, 40, 40, new Color(0.1f, 0.8f, 0.2f, 1f));
            // Added to the panel alone, yet the child must turn grey too: (120, 20) is on the
            // panel only, (150, 50) on the child, which covers x 130 to 170 and y 30 to 70.
            panel.SceneObject.AddComponent<GreyObject>();

            loop.Tick();
            loop.Tick();
            loop.CaptureScreenshot(shot);
            loop.Tick();
            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(shot), out int w, out int h, out Color32[] px));
            Color32 At(int x, int y) => px[(h - 1 - y) * w + x];

            Assert.True(At(50, 50).r > 200, $"row inside the mask {At(50, 50)}");
            Assert.True(At(50, 95).r < 40, $"row above the mask is clipped {At(50, 95)}");
            Assert.True(At(50, 5).r < 40, $"row below the mask is clipped {At(50, 5)}");
            Assert.InRange(At(50, 14).r, 20, 190); // in the fading border
            Assert.InRange(At(50, 86).r, 20, 190);
            Assert.True(At(5, 50).r < 40, $"outside the list {At(5, 50)}");
            // Equal channels show grey, and the lower bound rules out a black pixel where nothing
            // was drawn.
            foreach (var p in new[] { At(120, 20), At(150, 50) })
                Assert.True(Math.Abs(p.r - p.g) < 6 && Math.Abs(p.g - p.b) < 6 && p.r > 40, $"grey {p}");
        }
        finally
        {
            loop.Shutdown();
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Makes a bare rectangle without a graphic, so the viewport and the content draw nothing
    /// themselves and only the rows are seen.
    /// </summary>
    private static Transform Box(Transform parent, float x, float y, float w, float h)
    {
        var so = new SceneObject("Box", typeof(RectTransform));
        Place((RectTransform)so.Transform, parent, x, y, w, h);
        return so.Transform;
    }

    private static T Box<T>(Transform parent, float x, float y, float w, float h, Color color) where T : Graphic
    {
        var g = Box(parent, x, y, w, h).SceneObject.AddComponent<T>();
        g.Color = color;
        return g;
    }

    /// <summary>
    /// Anchors and pivot are all at the bottom-left, so x and y are the box's corner within its
    /// parent and need no correction for its size.
    /// </summary>
    private static void Place(RectTransform rt, Transform parent, float x, float y, float w, float h)
    {
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
    }
}
