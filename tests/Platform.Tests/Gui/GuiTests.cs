/*
 * Tests the immediate-mode Gui through Overlay, a behaviour that draws a button, a label and a
 * scroll view in OnGui. The tests step the engine, then look at the renderer's draw calls or at
 * the fields Overlay updates. Gui rectangles count y from the top of the screen, whereas draw
 * calls and the mouse count it from the bottom, so expected values are converted by hand.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.Gui;

public sealed class GuiTests
{
    private sealed class Overlay : Behaviour
    {
        public int Clicks;
        public Vector2 Scroll;
        public int Lines = 3;

        protected override void OnGui()
        {
            if (Engine.Gui.Button(new Rect(800f, 40f, 120f, 60f), "显示内容")) Clicks++;
            Engine.Gui.Label(new Rect(0f, 0f, 200f, 30f), "top");
            // The view keeps no position for the caller: the returned value must be stored and
            // passed in again next frame, or scrolling would be lost.
            Scroll = GuiLayout.BeginScrollView(Scroll);
            for (int i = 0; i < Lines; i++) GuiLayout.Label("line " + i, 300f);
            GuiLayout.EndScrollView();
        }
    }

    [Fact]
    public void GuiRectanglesAreTopDownAndConvertedForTheRenderer()
    {
        using var engine = new HeadlessEngine(1280, 720);
        new SceneObject("o").AddComponent<Overlay>();
        engine.Step();
        var calls = engine.Renderer.LastFrame;
        DrawCall box = calls.First(c => c.Kind == DrawKind.Rect);
        // The bottom edge is the screen height less the top offset and the height: 720 - 40 - 60 =
        // 620.
        Assert.Equal(new Rect(800f, 720f - 40f - 60f, 120f, 60f), box.Rect);
        DrawCall label = calls.First(c => c.Kind == DrawKind.Text && c.Text == "top");
        Assert.Equal(720f, label.Rect.YMax);
        Assert.Equal(0f, label.Rect.x);
        var lines = calls.Where(c => c.Kind == DrawKind.Text && c.Text!.StartsWith("line")).ToList();
        Assert.Equal(3, lines.Count);
        // Later lines lie lower on the screen, which means a smaller y once converted.
        Assert.True(lines[0].Rect.y > lines[1].Rect.y);
        Assert.Contains(calls, c => c.Kind == DrawKind.PushClip);
    }

    [Fact]
    public void GuiButtonClicksOnReleaseInsideAfterAPressInside()
    {
        using var engine = new HeadlessEngine(1280, 720);
        var o = new SceneObject("o").AddComponent<Overlay>();
        // GUI (860, 70) from the top is (860, 650) in screen space.
        engine.Click(860f, 650f);
        Assert.Equal(1, o.Clicks);
        // Now the press falls outside the button and only the release falls inside, so the count
        // must stay at 1.
        engine.Input.MoveMouse(10f, 10f);
        engine.Input.PressMouse();
        engine.Step();
        engine.Input.MoveMouse(860f, 650f);
        engine.Input.ReleaseMouse();
        engine.Step();
        Assert.Equal(1, o.Clicks);
    }

    [Fact]
    public void ScrollViewScrollsWithTheWheelWithinItsContent()
    {
        using var engine = new HeadlessEngine(1280, 200);
        var o = new SceneObject("o").AddComponent<Overlay>();
        o.Lines = 40;
        engine.Step();
        // The pointer has to be over the scroll view for the wheel to be tried on it.
        engine.Input.MoveMouse(100f, 50f);
        engine.Input.Scroll(-3f);
        engine.Step();
        // Three notches towards the user move the content by 60, or 20 per notch.
        Assert.Equal(60f, o.Scroll.y);
        engine.Input.Scroll(-1000f);
        engine.Step();
        // The furthest position is the height of the 40 lines less the 200 high view; the huge
        // scroll must stop there.
        float max = 40 * Engine.Gui.LineHeight - 200f;
        Assert.Equal(max, o.Scroll.y, 3);
    }
}
