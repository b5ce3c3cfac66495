using Engine;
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
        using var window = InputWindow.Open("WindowClickTests", 400, 300);
        IntPtr x = window.X;
        EngineLoop loop = window.Loop;
        InputWindow.AddEventSystem();
        int chained = 0;
        int id = Kp.UI.EventHandler.pointerClickHandler.AddEnd((go, e) => { chained++; return true; }, 0);
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        Button button = InputWindow.AddButton(canvas, "Button", new Vector2(100f, 100f), new Vector2(100f, 100f));
        var so = button.SceneObject;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Button otherButton = InputWindow.AddButton(canvas, "Other", new Vector2(250f, 100f), new Vector2(100f, 100f));
        var other = otherButton.SceneObject;
        int otherClicks = 0;
        otherButton.OnClick.AddListener(() => otherClicks++);
        loop.Tick();
        var origin = Raylib_cs.Raylib.GetWindowPosition();

        // The button's middle: 150 from the left, 150 from the bottom of a 300 high window.
        X11.MovePointer(x, (int)origin.X + 150, (int)origin.Y + 150);
        Assert.True(window.RunUntil(() => Input.MousePosition.x == 150 && Input.MousePosition.y == 150), $"mouse at {Input.MousePosition}");

        // A held click: press and release on separate frames.
        X11.Button(x, 1, true);
        Assert.True(window.RunUntil(() => Input.GetMouseButton(0)), "left button held");
        X11.Button(x, 1, false);
        Assert.True(window.RunUntil(() => clicks == 1), "the held click reached the button");

        // Instant clicks: press and release sent back to back, between two frames.
        for (int i = 0; i < 3; i++)
        {
            X11.Button(x, 1, true);
            X11.Button(x, 1, false);
            int want = 2 + i;
            Assert.True(window.RunUntil(() => clicks >= want), $"instant click {i + 1} reached the button ({clicks} clicks)");
        }
        for (int i = 0; i < 10; i++) loop.Tick();
        Assert.Equal(4, clicks);
        Assert.Equal(4, chained);
        Kp.UI.EventHandler.pointerClickHandler.Remove(id);

        // Keys tapped back to back: Right moves the selection to the other button, Return clicks it.
        Assert.Equal(so, Engine.EventSystems.EventSystem.Current!.CurrentSelectedObject);
        X11.Key(x, 0xff53, true);
        X11.Key(x, 0xff53, false);
        Assert.True(window.RunUntil(() => Engine.EventSystems.EventSystem.Current!.CurrentSelectedObject == other), "Right moved the selection");
        X11.Key(x, 0xff0d, true);
        X11.Key(x, 0xff0d, false);
        Assert.True(window.RunUntil(() => otherClicks == 1), "Return clicked the selected button");
        Assert.Equal(4, clicks);
    }
}
