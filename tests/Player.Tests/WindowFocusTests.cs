using Engine;
using Platform.Raylib;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>The window reports its focus: without it the UI input module lets clicks pass by.</summary>
public class WindowFocusTests
{
    [WindowFact]
    public void AWindowThatLosesTheFocusGetsNoClicksUntilItHasItBack()
    {
        string display = VirtualDisplay.Display!;
        NativeEnvironment.Set("DISPLAY", display);
        IntPtr x = X11.Connect(display);
        Assert.NotEqual(IntPtr.Zero, x);
        var backend = new RaylibBackend();
        backend.Open("WindowFocusTests", 300, 200);
        var loop = new EngineLoop(backend);
        try
        {
            var events = new SceneObject("EventSystem");
            events.AddComponent<Engine.EventSystems.EventSystem>();
            events.AddComponent<Kp.UI.StandaloneInputModuleH>();
            var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
            var so = new SceneObject("Button", typeof(RectTransform));
            var rt = (RectTransform)so.Transform;
            rt.SetParent(canvas.Transform, false);
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(300f, 200f);
            so.AddComponent<Image>();
            int clicks = 0;
            so.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            nuint window = X11.FindWindow(x, "WindowFocusTests");
            Assert.NotEqual(0u, (uint)window);
            X11.Focus(x, window);
            Assert.True(RunUntil(loop, () => Input.HasFocus), "the window has the focus");
            var origin = Raylib_cs.Raylib.GetWindowPosition();
            X11.MovePointer(x, (int)origin.X + 150, (int)origin.Y + 100);
            Assert.True(RunUntil(loop, () => Input.MousePosition.x == 150), "the pointer is over the window");

            X11.Focus(x, 0);
            Assert.True(RunUntil(loop, () => !Input.HasFocus), "the focus is gone");
            X11.Button(x, 1, true);
            Assert.True(RunUntil(loop, () => Input.GetMouseButton(0)), "the press reached the window");
            X11.Button(x, 1, false);
            Assert.True(RunUntil(loop, () => !Input.GetMouseButton(0)), "the release reached the window");
            for (int i = 0; i < 5; i++) loop.Tick();
            Assert.Equal(0, clicks);

            X11.Focus(x, window);
            Assert.True(RunUntil(loop, () => Input.HasFocus), "the focus is back");
            X11.Button(x, 1, true);
            X11.Button(x, 1, false);
            Assert.True(RunUntil(loop, () => clicks == 1), "a click with the focus reaches the button");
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
