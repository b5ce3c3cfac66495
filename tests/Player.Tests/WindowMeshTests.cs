/*
 * Draws small UI scenes in a real window on the virtual display and checks single pixels or pixel
 * counts in a screenshot. Both tests take the same path: set DISPLAY, open the backend, build the
 * scene with Box, tick, request the capture, tick again and decode the file. Scene positions are y
 * up from the bottom-left corner, and each test's local At function turns them into rows of the
 * image, which start at the top. The loop is shut down and the screenshot deleted in a finally
 * block.
 */
using Engine;
using Engine.Media;
using Platform.Raylib;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>UI meshes in the window: rotation, the grey program, stencil masks, rect clips and glyphs.</summary>
public class WindowMeshTests
{
    [WindowFact]
    public void MeshesShowRotationGreyMasksClipsAndText()
    {
        // DISPLAY has to be set before Open, which creates the window on that display.
        NativeEnvironment.Set("DISPLAY", VirtualDisplay.Display!);
        var backend = new RaylibBackend();
        backend.Open("WindowMeshTests", 200, 100);
        var loop = new EngineLoop(backend);
        string shot = Path.Combine(Path.GetTempPath(), "window-mesh-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
            Box<Image>(canvas.Transform, 10, 10, 30, 30, Color.Red).RectTransform.LocalRotation = Quaternion.Euler(0, 0, 45);
            Box<Image>(canvas.Transform, 50, 10, 30, 30, Color.Red).Material = new Material(Shader.Find("UI/Default Grey")!);
            // The shape covers x 100 to 140 but is only half filled, and the checks expect the
            // left half, up to x 120. It is the stencil for the red child below.
            var shape = Box<Image>(canvas.Transform, 100, 10, 40, 40, Color.Green);
            shape.Type = ImageType.Filled;
            shape.FillAmount = 0.5f;
            shape.SceneObject.AddComponent<Mask>();
            // Relative to the shape's corner, so it covers x 80 to 160 and y -10 to 70. It
            // therefore lies under all three mask checks, at x 90, 105 and 130, and only the mask
            // can hide it.
            Box<Image>(shape.Transform, -20, -20, 80, 80, Color.Red);
            // Fully transparent, so blue pixels can only come from the child. The child covers x
            // 150 to 190 and y 10 to 50, the clip only x 150 to 170 and y 10 to 30, so (180, 35)
            // is in the child but cut off.
            var clip = Box<Image>(canvas.Transform, 150, 10, 20, 20, new Color(0, 0, 0, 0));
            clip.SceneObject.AddComponent<RectMask2D>();
            Box<Image>(clip.Transform, 0, 0, 40, 40, Color.Blue);
            var text = Box<Text>(canvas.Transform, 10, 60, 150, 36, Color.White);
            text.FontSize = 28;
            text.Content = "Hello";

            loop.Tick();
            loop.CaptureScreenshot(shot);
            loop.Tick();
            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(shot), out int w, out int h, out Color32[] px));
            // Flips y: in the 100 high image y 0 is row 99, the last one.
            Color32 At(int x, int y) => px[(h - 1 - y) * w + x];

            // A square turned 45 degrees about its centre (25, 25): the centre is filled, its old corner is not.
            Assert.True(At(25, 25).r > 200 && At(25, 25).g < 60, $"rotated centre {At(25, 25)}");
            // The half diagonal is 15 * 1.414, about 21.2, so the turned square holds the points
            // whose x and y distances from the centre add up to less than that. For (11, 11) the
            // sum is 28, outside; for (25, 5) it is 20, inside.
            Assert.True(At(11, 11).r < 60, $"rotated corner {At(11, 11)}");
            Assert.True(At(25, 5).r > 200, $"the turned square reaches below its old rect {At(25, 5)}");
            Color32 grey = At(65, 25);
            // Equal channels mean grey, and the lower bound on red keeps a black, undrawn pixel
            // from passing.
            Assert.True(Math.Abs(grey.r - grey.g) < 6 && Math.Abs(grey.g - grey.b) < 6 && grey.r > 40, $"grey {grey}");
            Assert.True(At(105, 20).r > 200 && At(105, 20).g < 60, $"masked child inside the shape {At(105, 20)}");
            Assert.True(At(130, 20).r < 60, $"masked child outside the shape {At(130, 20)}");
            Assert.True(At(90, 20).r < 60, $"masked child left of the shape {At(90, 20)}");
            Assert.True(At(160, 20).b > 200, $"clipped child inside {At(160, 20)}");
            Assert.True(At(180, 35).b < 60, $"clipped child outside {At(180, 35)}");
            int ink = 0;
            for (int y = 60; y < 96; y++)
                for (int x = 10; x < 160; x++)
                    if (At(x, y).r > 200 && At(x, y).g > 200)
                        ink++;
            // The text's box has 150 * 36 = 5400 pixels. The lower bound fails when no glyphs are
            // drawn, the upper one when the box is filled solid.
            Assert.InRange(ink, 150, 2500);
        }
        finally
        {
            loop.Shutdown();
            File.Delete(shot);
        }
    }

    /// <summary>Hands the outline program its channels: the whole atlas as the glyph's rectangle, width 2, red.</summary>
    private sealed class OutlineChannels : BaseMeshEffect
    {
        /// <summary>
        /// Reads each vertex, replaces only the effect channels and writes it back, so position,
        /// colour and glyph coordinates stay as the text made them. The rectangle runs from (0, 0)
        /// in uv1 to (1, 1) in uv2, and the width sits in the normal's z.
        /// </summary>
        public override void ModifyMesh(VertexHelper vh)
        {
            var v = new UIVertex();
            for (int i = 0; i < vh.CurrentVertCount; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                v.uv1 = Vector4.Zero;
                v.uv2 = new Vector4(1f, 1f, 0f, 0f);
                v.normal = new Vector3(0f, 0f, 2f);
                v.uv3 = new Vector4(1f, 0f, 0f, 0f);
                v.tangent = new Vector4(0f, 0f, 0f, 1f);
                vh.SetUIVertex(v, i);
            }
        }
    }

    [WindowFact]
    public void GradientAndOutlineProgramsCompileAndDraw()
    {
        NativeEnvironment.Set("DISPLAY", VirtualDisplay.Display!);
        var backend = new RaylibBackend();
        backend.Open("WindowShaderTests", 200, 100);
        var loop = new EngineLoop(backend);
        string shot = Path.Combine(Path.GetTempPath(), "window-shader-" + Guid.NewGuid().ToString("N") + ".png");
        var errors = new List<string>();
        // Subscribed before the materials are made and the first frame is drawn, so errors logged
        // in either step are collected.
        LogCallback onLog = (c, _, type) => { if (type is LogType.Error or LogType.Exception) errors.Add(c); };
        App.LogMessage += onLog;
        try
        {
            var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
            var gradient = Box<Image>(canvas.Transform, 10, 10, 40, 40, Color.White);
            var mat = new Material(Shader.Find("Custom/GradientColor")!);
            // With all the stops green the result is the same at any height, so one pixel is
            // enough to check.
            foreach (string stop in new[] { "_ColorTop", "_ColorMid", "_ColorBot" }) mat.SetColor(stop, Color.Green);
            gradient.Material = mat;
            var text = Box<Text>(canvas.Transform, 100, 20, 80, 60, Color.White);
            text.FontSize = 48;
            text.Content = "O";
            text.Material = new Material(Shader.Find("TSF Shaders/UI/OutlineEx")!);
            text.SceneObject.AddComponent<OutlineChannels>();

            loop.Tick();
            loop.CaptureScreenshot(shot);
            loop.Tick();
            // Checked before the pixels, so that a program that logs an error fails with its
            // message and not with a colour.
            Assert.Empty(errors);
            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(shot), out int w, out int h, out Color32[] px));
            Color32 At(int x, int y) => px[(h - 1 - y) * w + x];
            Assert.True(At(30, 30).g > 200 && At(30, 30).r < 60, $"gradient stops {At(30, 30)}");
            int white = 0, red = 0;
            for (int y = 20; y < 80; y++)
                for (int x = 100; x < 180; x++)
                {
                    Color32 c = At(x, y);
                    // Blended edge pixels that are neither clearly white nor clearly red count for
                    // neither.
                    if (c.r > 200 && c.g > 200) white++;
                    else if (c.r > 150 && c.g < 80) red++;
                }
            Assert.True(white > 50, $"{white} glyph pixels");
            Assert.True(red > 20, $"{red} outline pixels");
        }
        finally
        {
            // The event is static: a handler left on it would go on collecting messages from later
            // tests.
            App.LogMessage -= onLog;
            loop.Shutdown();
            // File.Delete accepts a missing file, so a failure before the capture is not hidden by
            // a second exception here.
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Places a graphic by its bottom-left corner, measured from the parent's bottom-left corner.
    /// The pivot is the centre, so that a rotation turns the box in place, and half the size is
    /// added to make up for it: (10, 10, 30, 30) gets the anchored position (25, 25).
    /// </summary>
    private static T Box<T>(Transform parent, float x, float y, float w, float h, Color color) where T : Graphic
    {
        var so = new SceneObject(typeof(T).Name, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x + w / 2, y + h / 2);
        var g = so.AddComponent<T>();
        g.Color = color;
        return g;
    }
}
