/*
 * Renders two white boxes through a real window back end and checks them by pixel. Both boxes use
 * the same text detail shader, but only the second material carries a detail texture, a solid red
 * one. The engine loop draws the canvas and writes a screenshot, which the test decodes and
 * samples once inside each box.
 */
using Engine;
using Engine.Media;
using Platform.Raylib;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>The text detail program in the window: plain without a detail texture, multiplied by one when set.</summary>
public class WindowTextDetailTests
{
    [WindowFact]
    public void TextDetailDrawsLikeTheDefaultAndMultipliesByItsDetailTexture()
    {
        NativeEnvironment.Set("DISPLAY", VirtualDisplay.Display!);
        var backend = new RaylibBackend();
        backend.Open("WindowTextDetailTests", 120, 60);
        var loop = new EngineLoop(backend);
        string shot = Path.Combine(Path.GetTempPath(), "window-detail-" + Guid.NewGuid().ToString("N") + ".png");
        var errors = new List<string>();
        LogCallback onLog = (c, _, type) => { if (type is LogType.Error or LogType.Exception) errors.Add(c); };
        App.LogMessage += onLog;
        try
        {
            var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
            Shader detail = Shader.Find("UI/Unlit/Text Detail")!;
            Box(canvas.Transform, 10).Material = new Material(detail);
            var tinted = new Material(detail);
            var px = new Color32[4 * 4];
            Array.Fill(px, new Color32(255, 0, 0, 255));
            tinted.SetTexture("_DetailTex", new Texture2D(4, 4, px));
            Box(canvas.Transform, 60).Material = tinted;

            // The first Tick runs a frame before the capture is requested; the file is read only
            // after the second.
            loop.Tick();
            loop.CaptureScreenshot(shot);
            loop.Tick();
            Assert.Empty(errors);
            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(shot), out int w, out int h, out Color32[] shotPx));
            // Takes y from the bottom, as the boxes are placed, while decoded rows start at the
            // top: with h = 60, y = 30 reads row 29. The boxes cover x 10..50 and 60..100, so x =
            // 30 and x = 80 are their centres.
            Color32 At(int x, int y) => shotPx[(h - 1 - y) * w + x];
            Color32 plain = At(30, 30), red = At(80, 30);
            Assert.True(plain.r > 200 && plain.g > 200 && plain.b > 200, $"without detail {plain}");
            Assert.True(red.r > 200 && red.g < 60 && red.b < 60, $"with detail {red}");
        }
        finally
        {
            App.LogMessage -= onLog;
            loop.Shutdown();
            File.Delete(shot);
        }
    }

    private static Image Box(Transform parent, float x)
    {
        var so = new SceneObject("Box", typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(parent, false);
        // With anchors and pivot at zero, AnchoredPosition is the box's lower left corner measured
        // from the parent's.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(40, 40);
        rt.AnchoredPosition = new Vector2(x, 10);
        var image = so.AddComponent<Image>();
        image.Color = Color.White;
        return image;
    }
}
