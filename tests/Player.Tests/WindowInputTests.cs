using Engine;
using Platform.Raylib;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>Pointer and keyboard events sent to the window arrive in the engine's input, y up.</summary>
public class WindowInputTests
{
    [WindowFact]
    public void PointerButtonsAndKeysReachTheEngine()
    {
        string display = VirtualDisplay.Display!;
        NativeEnvironment.Set("DISPLAY", display);
        IntPtr x = X11.Connect(display);
        Assert.NotEqual(IntPtr.Zero, x);
        var backend = new RaylibBackend();
        backend.Open("WindowInputTests", 400, 300);
        var loop = new EngineLoop(backend);
        try
        {
            loop.Tick();
            var origin = Raylib_cs.Raylib.GetWindowPosition();

            // 100 pixels from the window's left, 50 from its top: y up that is 300 - 50.
            X11.MovePointer(x, (int)origin.X + 100, (int)origin.Y + 50);
            Assert.True(RunUntil(loop, () => Input.MousePosition.x == 100 && Input.MousePosition.y == 250),
                $"mouse at {Input.MousePosition}");

            X11.Button(x, 1, true);
            Assert.True(RunUntil(loop, () => Input.GetMouseButton(0)), "left button held");
            X11.Button(x, 1, false);
            Assert.True(RunUntil(loop, () => !Input.GetMouseButton(0)), "left button released");

            X11.Key(x, 'a', true);
            Assert.True(RunUntil(loop, () => Input.GetKey(KeyCode.A)), "A held");
            X11.Key(x, 'a', false);
            Assert.True(RunUntil(loop, () => !Input.GetKey(KeyCode.A)), "A released");
        }
        finally
        {
            loop.Shutdown();
            X11.Disconnect(x);
        }
    }

    private static bool RunUntil(EngineLoop loop, Func<bool> condition)
    {
        // Events travel through the X server; a few frames at most.
        for (int i = 0; i < 120; i++)
        {
            loop.Tick();
            if (condition())
                return true;
        }
        return false;
    }
}
