using Engine;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>Pointer and keyboard events sent to the window arrive in the engine's input, y up.</summary>
public class WindowInputTests
{
    [WindowFact]
    public void PointerButtonsAndKeysReachTheEngine()
    {
        using var window = InputWindow.Open("WindowInputTests", 400, 300);
        IntPtr x = window.X;
        EngineLoop loop = window.Loop;
        loop.Tick();
        var origin = Raylib_cs.Raylib.GetWindowPosition();

        // 100 pixels from the window's left, 50 from its top: y up that is 300 - 50.
        X11.MovePointer(x, (int)origin.X + 100, (int)origin.Y + 50);
        Assert.True(window.RunUntil(() => Input.MousePosition.x == 100 && Input.MousePosition.y == 250),
            $"mouse at {Input.MousePosition}");

        X11.Button(x, 1, true);
        Assert.True(window.RunUntil(() => Input.GetMouseButton(0)), "left button held");
        X11.Button(x, 1, false);
        Assert.True(window.RunUntil(() => !Input.GetMouseButton(0)), "left button released");

        X11.Key(x, 'a', true);
        Assert.True(window.RunUntil(() => Input.GetKey(KeyCode.A)), "A held");
        X11.Key(x, 'a', false);
        Assert.True(window.RunUntil(() => !Input.GetKey(KeyCode.A)), "A released");
    }
}
