/*
 * Checks that a button reports a click only when the mouse goes down and up over it, and only to
 * current listeners while it is interactable. MakeButton builds the canvas and the button, and the
 * tests drive it with simulated mouse input in screen coordinates.
 */
using Engine;
using Platform.Headless;
using static Platform.Tests.Infrastructure.UiTree;

namespace Platform.Tests.UI;

public sealed class ButtonTests
{
    private static Button MakeButton()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        // The button covers x 100 to 150 and y 100 to 120, so (110, 110) and (120, 115) are on it
        // and (10, 10) is off it.
        var so = Ui("Button", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 20f)).SceneObject;
        so.AddComponent<Image>();
        return so.AddComponent<Button>();
    }

    [Theory]
    [InlineData(110f, 110f, 120f, 115f, true)]
    [InlineData(110f, 110f, 10f, 10f, false)]
    [InlineData(10f, 10f, 110f, 110f, false)]
    public void ClickNeedsPressAndReleaseInside(float downX, float downY, float upX, float upY, bool clicks)
    {
        using var engine = new HeadlessEngine(800, 600);
        var button = MakeButton();
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        engine.Step();
        engine.Input.MoveMouse(downX, downY);
        engine.Input.PressMouse();
        // The press gets a frame of its own, so that the release is seen as a separate change.
        engine.Step();
        engine.Input.MoveMouse(upX, upY);
        engine.Input.ReleaseMouse();
        engine.Step();
        Assert.Equal(clicks ? 1 : 0, clicked);
    }

    [Fact]
    public void ListenersCanBeRemovedAndANonInteractableButtonIgnoresClicks()
    {
        using var engine = new HeadlessEngine(800, 600);
        var button = MakeButton();
        int a = 0, b = 0;
        // The delegate is kept in a variable because removal needs an equal one; a second lambda
        // with the same body would not match.
        Action la = () => a++;
        button.OnClick.AddListener(la);
        button.OnClick.AddListener(() => b++);
        engine.Click(110f, 110f);
        button.OnClick.RemoveListener(la);
        engine.Click(110f, 110f);
        Assert.Equal((1, 2), (a, b));

        button.Interactable = false;
        engine.Click(110f, 110f);
        // The button is made interactable again before the last click, so the unchanged counts
        // come from the removed listeners and not from the disabled state.
        button.Interactable = true;
        button.OnClick.RemoveAllListeners();
        engine.Click(110f, 110f);
        Assert.Equal((1, 2), (a, b));
    }
}
