using Engine;
using Platform.Raylib;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>
/// Clicks and keys sent to the window reach buttons through the framework's input module and handler chain,
/// presses released at once included.
/// </summary>
public class WindowClickTests
{
    [WindowFact]
    public void AClickInTheWindowReachesTheButtonEvenWhenPressAndReleaseArriveTogether()
    {
        string display = VirtualDisplay.Display!;
        NativeEnvironment.Set("DISPLAY", display);
        IntPtr x = X11.Connect(display);
        Assert.NotEqual(IntPtr.Zero, x);
        var backend = new RaylibBackend();
        backend.Open("WindowClickTests", 400, 300);
        var loop = new EngineLoop(backend);
        try
        {
            var events = new SceneObject("EventSystem");
            events.AddComponent<Engine.EventSystems.EventSystem>();
            events.AddComponent<Kp.UI.StandaloneInputModuleH>();
            int chained = 0;
            int id = Kp.UI.EventHandler.pointerClickHandler.AddEnd((go, e) => { chained++; return true; }, 0);
            var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
            var so = new SceneObject("Button", typeof(RectTransform));
            var rt = (RectTransform)so.Transform;
            rt.SetParent(canvas.Transform, false);
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.AnchoredPosition = new Vector2(100f, 100f);
            rt.SizeDelta = new Vector2(100f, 100f);
            so.AddComponent<Image>();
            int clicks = 0;
            so.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            var other = new SceneObject("Other", typeof(RectTransform));
            var ort = (RectTransform)other.Transform;
            ort.SetParent(canvas.Transform, false);
            ort.AnchorMin = ort.AnchorMax = Vector2.Zero;
            ort.Pivot = Vector2.Zero;
            ort.AnchoredPosition = new Vector2(250f, 100f);
            ort.SizeDelta = new Vector2(100f, 100f);
            other.AddComponent<Image>();
            int otherClicks = 0;
            other.AddComponent<Button>().OnClick.AddListener(() => otherClicks++);
            loop.Tick();
            var origin = Raylib_cs.Raylib.GetWindowPosition();

            // The button's middle: 150 from the left, 150 from the bottom of a 300 high window.
            X11.MovePointer(x, (int)origin.X + 150, (int)origin.Y + 150);
            Assert.True(RunUntil(loop, () => Input.MousePosition.x == 150 && Input.MousePosition.y == 150), $"mouse at {Input.MousePosition}");

            // A held click: press and release on separate frames.
            X11.Button(x, 1, true);
            Assert.True(RunUntil(loop, () => Input.GetMouseButton(0)), "left button held");
            X11.Button(x, 1, false);
            Assert.True(RunUntil(loop, () => clicks == 1), "the held click reached the button");

            // Instant clicks: press and release sent back to back, between two frames.
            for (int i = 0; i < 3; i++)
            {
                X11.Button(x, 1, true);
                X11.Button(x, 1, false);
                int want = 2 + i;
                Assert.True(RunUntil(loop, () => clicks >= want), $"instant click {i + 1} reached the button ({clicks} clicks)");
            }
            for (int i = 0; i < 10; i++) loop.Tick();
            Assert.Equal(4, clicks);
            Assert.Equal(4, chained);
            Kp.UI.EventHandler.pointerClickHandler.Remove(id);

            // Keys tapped back to back: Right moves the selection to the other button, Return clicks it.
            Assert.Equal(so, Engine.EventSystems.EventSystem.Current!.CurrentSelectedObject);
            X11.Key(x, 0xff53, true);
            X11.Key(x, 0xff53, false);
            Assert.True(RunUntil(loop, () => Engine.EventSystems.EventSystem.Current!.CurrentSelectedObject == other), "Right moved the selection");
            X11.Key(x, 0xff0d, true);
            X11.Key(x, 0xff0d, false);
            Assert.True(RunUntil(loop, () => otherClicks == 1), "Return clicked the selected button");
            Assert.Equal(4, clicks);
        }
        finally
        {
            loop.Shutdown();
            X11.Disconnect(x);
        }
    }

    private static bool RunUntil(EngineLoop loop, Func<bool> condition)
    {
        for (int i = 0; i < 120; i++)
        {
            loop.Tick();
            if (condition())
                return true;
        }
        return false;
    }
}
