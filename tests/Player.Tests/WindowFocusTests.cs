/*
 * Takes the focus from a window and gives it back, using one button that counts its clicks. Each
 * step sends an X11 event and then runs frames until the engine's Input shows it, so the next step
 * starts from a known state.
 */
using Engine;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>The window reports its focus: without it the UI input module lets clicks pass by.</summary>
public class WindowFocusTests
{
    [WindowFact]
    public void AWindowThatLosesTheFocusGetsNoClicksUntilItHasItBack()
    {
        using var window = InputWindow.Open("WindowFocusTests", 300, 200);
        IntPtr x = window.X;
        EngineLoop loop = window.Loop;
        InputWindow.AddEventSystem();
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        int clicks = 0;
        // The button fills the whole 300x200 window, so the pointer at its middle is certain to be
        // over it.
        InputWindow.AddButton(canvas, "Button", Vector2.Zero, new Vector2(300f, 200f)).OnClick.AddListener(() => clicks++);
        nuint xwindow = X11.FindWindow(x, "WindowFocusTests");
        // A zero handle would make the later Focus call the same as the one that takes the focus
        // away.
        Assert.NotEqual(0u, (uint)xwindow);
        X11.Focus(x, xwindow);
        Assert.True(window.RunUntil(() => Input.HasFocus), "the window has the focus");
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        X11.MovePointer(x, (int)origin.X + 150, (int)origin.Y + 100);
        Assert.True(window.RunUntil(() => Input.MousePosition.x == 150), "the pointer is over the window");

        X11.Focus(x, 0);
        Assert.True(window.RunUntil(() => !Input.HasFocus), "the focus is gone");
        X11.Button(x, 1, true);
        // Waiting for the press and the release to show in Input proves that they arrived; without
        // that, zero clicks could just mean that the events were still on their way.
        Assert.True(window.RunUntil(() => Input.GetMouseButton(0)), "the press reached the window");
        X11.Button(x, 1, false);
        Assert.True(window.RunUntil(() => !Input.GetMouseButton(0)), "the release reached the window");
        // Extra frames give a late click the chance to be counted before the check for zero.
        for (int i = 0; i < 5; i++) loop.Tick();
        Assert.Equal(0, clicks);

        X11.Focus(x, xwindow);
        Assert.True(window.RunUntil(() => Input.HasFocus), "the focus is back");
        X11.Button(x, 1, true);
        X11.Button(x, 1, false);
        Assert.True(window.RunUntil(() => clicks == 1), "a click with the focus reaches the button");
    }
}
