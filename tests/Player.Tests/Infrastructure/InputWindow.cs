using Engine;
using Platform.Raylib;

namespace Player.Tests.Infrastructure;

/// <summary>
/// A window of the engine's own on the test display, its loop, and an X connection that sends it pointer and
/// key events; disposing shuts the loop down and disconnects.
/// </summary>
internal sealed class InputWindow : IDisposable
{
    public readonly IntPtr X;
    public readonly EngineLoop Loop;

    private InputWindow(IntPtr x, EngineLoop loop)
    {
        X = x;
        Loop = loop;
    }

    public static InputWindow Open(string title, int width, int height)
    {
        string display = VirtualDisplay.Display!;
        NativeEnvironment.Set("DISPLAY", display);
        IntPtr x = X11.Connect(display);
        Assert.NotEqual(IntPtr.Zero, x);
        var backend = new RaylibBackend();
        backend.Open(title, width, height);
        return new InputWindow(x, new EngineLoop(backend));
    }

    /// <summary>Ticks until <paramref name="condition"/> holds; events travel through the X server, a few frames at most.</summary>
    public bool RunUntil(Func<bool> condition)
    {
        for (int i = 0; i < 120; i++)
        {
            Loop.Tick();
            if (condition())
                return true;
        }
        return false;
    }

    /// <summary>An event system with the framework's input module, so clicks reach buttons.</summary>
    public static void AddEventSystem()
    {
        var events = new SceneObject("EventSystem");
        events.AddComponent<Engine.EventSystems.EventSystem>();
        events.AddComponent<Kp.UI.StandaloneInputModuleH>();
    }

    /// <summary>A button of <paramref name="size"/> with its lower-left corner at <paramref name="at"/> on <paramref name="canvas"/>.</summary>
    public static Button AddButton(SceneObject canvas, string name, Vector2 at, Vector2 size)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(canvas.Transform, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        so.AddComponent<Image>();
        return so.AddComponent<Button>();
    }

    public void Dispose()
    {
        Loop.Shutdown();
        X11.Disconnect(X);
    }
}
