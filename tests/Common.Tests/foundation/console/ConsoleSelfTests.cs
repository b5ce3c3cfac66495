/*
 * Drives the on-screen ConsoleSelf through a headless engine and checks both its stored lists and
 * the draw commands of the last frame. Posts go through static methods and reach Lines and Values
 * only when the engine steps, so tests post, step, then look. The console is a static instance
 * shared across tests, so Dispose releases it before the engine goes. Button tests send clicks at
 * the centre of the console's own rectangles.
 */
using Engine;
using Platform.Headless;

namespace Common.Tests.Foundation.Console;

public sealed class ConsoleSelfTests : IDisposable
{
    private readonly HeadlessEngine _engine;

    public ConsoleSelfTests() => _engine = new HeadlessEngine(1280, 720);

    public void Dispose()
    {
        ConsoleSelf.ReleaseInstance();
        _engine.Dispose();
    }

    private ConsoleSelf Create()
    {
        // The frame run after creation lets the console start before a test uses it.
        ConsoleSelf.CreateInstance();
        _engine.Step();
        return ConsoleSelf.Instance;
    }

    // GUI rectangles are y down; the engine's input is y up.
    // A button answers in the frame its click ends: the frame after shows the change.
    private void Click(Rect gui)
    {
        // Aims at the centre and flips the y axis: a button at y 20 with height 30 on a screen 720
        // high is clicked at 720 - 35 = 685.
        _engine.Click(gui.x + gui.width / 2, Screen.Height - (gui.y + gui.height / 2));
        _engine.Step();
    }

    private List<string> DrawnTexts() => _engine.Renderer.LastFrame.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!).ToList();

    [Fact]
    public void PostsBeforeTheConsoleExistsAreDropped()
    {
        ConsoleSelf.AddText("early");
        ConsoleSelf.AddKeyText("k", "early");
        Assert.False(ConsoleSelf.GetEnabled());
        var console = Create();
        _engine.Step(2);
        // The steps show that the early posts were dropped and not merely waiting for the console
        // to appear.
        Assert.Empty(console.Lines);
        Assert.Empty(console.Values);
        Assert.True(ConsoleSelf.GetEnabled());
    }

    [Fact]
    public void ABurstOfLinesKeepsItsLastSixty()
    {
        var console = Create();
        for (int i = 1; i <= 100; i++) ConsoleSelf.AddText("line {0}", i);
        _engine.Step();
        Assert.Equal(Enumerable.Range(41, 60).Select(i => "line " + i), console.Lines);
    }

    [Fact]
    public void KeyedValuesAreReplacedAndRemoved()
    {
        var console = Create();
        ConsoleSelf.AddKeyText("fps", "{0}", 30);
        ConsoleSelf.AddKeyText("fps", "{0}", 60);
        ConsoleSelf.AddKeyText("mode", "test");
        _engine.Step();
        Assert.Equal(new Dictionary<string, string> { ["fps"] = "60", ["mode"] = "test" }, console.Values);
        ConsoleSelf.RemoveKeyText("fps");
        _engine.Step();
        Assert.Equal(new[] { "mode" }, console.Values.Keys);
    }

    [Fact]
    public void LinesFromManyThreadsAllArrive()
    {
        var console = Create();
        var threads = Enumerable.Range(0, 3).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 20; i++) ConsoleSelf.AddText("t{0} {1}", t, i);
        })).ToList();
        threads.ForEach(t => t.Start());
        // Joining before the step makes sure that every post has been made when the frame collects
        // them.
        threads.ForEach(t => t.Join());
        _engine.Step();
        // Three threads with 20 lines each make exactly the 60 lines the console keeps, so none is
        // pushed out. The threads may interleave, so order is checked only within each one.
        Assert.Equal(60, console.Lines.Count);
        for (int t = 0; t < 3; t++)
            Assert.Equal(Enumerable.Range(0, 20).Select(i => $"t{t} {i}"), console.Lines.Where(l => l.StartsWith($"t{t} ")));
    }

    [Fact]
    public void TheButtonsToggleBothListsAndClearOnlyWhatIsShown()
    {
        var console = Create();
        ConsoleSelf.AddText("第一行 first line");
        ConsoleSelf.AddKeyText("帧率", "{0}", 60);
        _engine.Step();
        // The button caption names what a click will do: "显示内容" (show content) stands while the
        // lines are hidden, "隐藏内容" (hide content) while they are visible.
        Assert.Contains("显示内容", DrawnTexts());
        Assert.DoesNotContain("第一行 first line", DrawnTexts());

        Click(ConsoleSelf.ShowButton);
        Click(ConsoleSelf.KeyButton);
        var texts = DrawnTexts();
        Assert.Contains("隐藏内容", texts);
        Assert.Contains("隐藏Key内容", texts);
        Assert.Contains("第一行 first line", texts);
        Assert.Contains("帧率:60", texts);
        var line = _engine.Renderer.LastFrame.First(c => c.Text == "第一行 first line");
        Assert.Equal(Color.Black, line.Color);

        Click(ConsoleSelf.ClearButton);
        ConsoleSelf.AddText("after clear");
        // The new line was posted after the clear and no frame has run since, so the list is still
        // empty; it arrives with the next steps.
        Assert.Empty(console.Lines);
        Assert.Empty(console.Values);
        _engine.Step(2);
        Assert.Equal(new[] { "after clear" }, console.Lines);
        Click(ConsoleSelf.ShowButton);
        Assert.Contains("显示内容", DrawnTexts());
        Assert.DoesNotContain("after clear", DrawnTexts());
    }

    [Fact]
    public void ADisabledConsoleTransfersAndDrawsNothing()
    {
        var console = Create();
        ConsoleSelf.SetEnabled(false);
        Assert.False(ConsoleSelf.GetEnabled());
        ConsoleSelf.AddText("waiting");
        // Unlike posts made before the console exists, posts to a disabled one are held, and they
        // arrive once it is enabled again.
        _engine.Step(2);
        Assert.Empty(console.Lines);
        Assert.DoesNotContain("显示内容", DrawnTexts());
        ConsoleSelf.SetEnabled(true);
        _engine.Step(2);
        Assert.Equal(new[] { "waiting" }, console.Lines);
    }

    /// <summary>
    /// Needs its own class because the outer constructor always builds a 1280 by 720 engine, while
    /// the rectangles here depend on a screen of 640 by 360.
    /// </summary>
    public sealed class HalfWidth : IDisposable
    {
        private readonly HeadlessEngine _engine = new(640, 360);

        public void Dispose()
        {
            ConsoleSelf.ReleaseInstance();
            _engine.Dispose();
        }

        [Fact]
        public void OnAScreen640WideEveryButtonIsHalfItsSize()
        {
            ConsoleSelf.CreateInstance();
            _engine.Step();
            Assert.Equal(new Rect(400, 20, 60, 30), ConsoleSelf.ShowButton);
            Assert.Equal(new Rect(400, 55, 60, 30), ConsoleSelf.ClearButton);
            // The key button starts 5 to the right of the show button's end: 400 + 60 + 5 = 465.
            Assert.Equal(new Rect(465, 20, 75, 30), ConsoleSelf.KeyButton);
            // Drawn there: the show button's box, y up.
            Assert.Contains(_engine.Renderer.LastFrame, c => c.Kind == DrawKind.Rect && c.Rect == new Rect(400, 360 - 20 - 30, 60, 30));
        }
    }
}
