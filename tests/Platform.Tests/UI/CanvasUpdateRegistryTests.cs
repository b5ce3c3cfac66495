/*
 * Checks the queues that rebuild canvas elements: the order of stages, what may be registered
 * while a rebuild runs, and how elements leave a queue. The first tests register Element fakes
 * that write their callbacks to a shared log, then step the engine and compare the log. Later
 * tests use a real image through UiPixels and watch the queue counts. The last one checks the
 * scale a CanvasScaler gives its canvas.
 */
using Engine;
using Platform.Headless;
using Platform.Tests.Infrastructure;

namespace Platform.Tests.UI;

public sealed class CanvasUpdateRegistryTests
{
    private sealed class Element : ICanvasElement
    {
        private readonly List<string> _log;
        private readonly string _name;

        public Element(List<string> log, string name, Transform transform)
        {
            _log = log;
            _name = name;
            Transform = transform;
        }

        public Transform Transform { get; }
        /// <summary>
        /// Settable so that a test can present an element as destroyed while it is still queued.
        /// </summary>
        public bool IsDestroyed { get; set; }
        /// <summary>
        /// Optional hook run inside Rebuild, which lets a test register elements or throw in the
        /// middle of a stage.
        /// </summary>
        public Action<CanvasUpdate> During;

        public void Rebuild(CanvasUpdate executing)
        {
            // Written before the hook runs, so a stage is on record even if the hook throws.
            _log.Add($"{_name}:{executing}");
            During?.Invoke(executing);
        }

        public void LayoutComplete() => _log.Add($"{_name}:layout done");
        public void GraphicUpdateComplete() => _log.Add($"{_name}:graphic done");
    }

    [Fact]
    public void LayoutStagesRunShallowestFirstThenGraphicStagesOnce()
    {
        using var engine = new HeadlessEngine(10, 10);
        var log = new List<string>();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        var deep = new Element(log, "deep", child.Transform);
        var shallow = new Element(log, "shallow", root.Transform);
        var graphic = new Element(log, "g", root.Transform);
        // The deep element is queued before the shallow one, so the order in the log can only come
        // from depth. The second try returns false because the element is already waiting.
        Assert.True(CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(deep));
        Assert.False(CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(deep));
        Assert.True(CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(shallow));
        Assert.True(CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(graphic));
        engine.Step();
        // A layout stage runs over all its elements before the next stage begins, and the
        // completion calls follow the last layout stage. Graphic elements start only after that
        // and have their own two stages.
        Assert.Equal(new[]
        {
            "shallow:Prelayout", "deep:Prelayout", "shallow:Layout", "deep:Layout", "shallow:PostLayout", "deep:PostLayout",
            "shallow:layout done", "deep:layout done", "g:PreRender", "g:LatePreRender", "g:graphic done",
        }, log);
        log.Clear();
        // The queues were emptied by the first update, so a second frame calls nobody.
        engine.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void RegistrationsDuringAStageGoWhereTheyCanAndFailuresAreLogged()
    {
        using var engine = new HeadlessEngine(10, 10);
        using var capture = new LogCapture();
        var log = new List<string>();
        var t = new SceneObject("t").Transform;
        var late = new Element(log, "late", t);
        var layout = new Element(log, "layout", t);
        var again = new Element(log, "again", t);
        // Registered although already destroyed; the update has to pass over it, including its
        // completion calls.
        var gone = new Element(log, "gone", t) { IsDestroyed = true };
        // Throws in whichever stage it is called, so the other elements are tested against
        // repeated failures.
        var thrower = new Element(log, "thrower", t) { During = _ => throw new InvalidOperationException("boom") };
        bool layoutRefused = false, graphicRefused = false;
        // A layout element asks for a layout (refused: layouts are rebuilding) and a graphic rebuild (same update).
        layout.During = stage =>
        {
            // The hook runs in each stage; acting in one keeps it to a single attempt.
            if (stage != CanvasUpdate.Layout) return;
            layoutRefused = !CanvasUpdateRegistry.TryRegisterCanvasElementForLayoutRebuild(again);
            // Graphics are rebuilt after layouts, so this element still gets its turn in the
            // running update.
            CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(late);
            Assert.True(CanvasUpdateRegistry.IsRebuildingLayout());
        };
        late.During = stage =>
        {
            // The graphic queue is closed while it is being worked through: the call returns false
            // and logs the error checked below.
            if (stage == CanvasUpdate.PreRender) graphicRefused = !CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(again);
        };
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(layout);
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(gone);
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(thrower);
        engine.Step();
        Assert.True(layoutRefused);
        Assert.True(graphicRefused);
        Assert.Contains("late:PreRender", log);
        // The element "again" was refused by both queues, so it must never have been called.
        Assert.DoesNotContain(log, l => l.StartsWith("gone:") || l.StartsWith("again:"));
        // The throwing element is logged at each stage and the others go on.
        Assert.Contains(log, l => l == "layout:PostLayout");
        Assert.Contains(capture.OfType(LogType.Exception), m => m.Condition.Contains("boom"));
        Assert.Contains(capture.OfType(LogType.Error), m => m.Condition.Contains("while graphics rebuild"));
        // Nothing may stay behind, not even the element that threw, or it would run again in the
        // next frame.
        Assert.Equal(0, CanvasUpdateRegistry.LayoutQueueCount);
        Assert.Equal(0, CanvasUpdateRegistry.GraphicQueueCount);
    }

    [Fact]
    public void ADisabledGraphicLeavesTheQueueAndADestroyedOneIsSkipped()
    {
        using var ui = new UiPixels();
        var img = ui.Add<Image>(null, 0, 0, 10, 10);
        // The step clears what creating the image queued, so the count of 1 below comes from the
        // colour alone.
        ui.Step();
        img.Color = Color.Red;
        Assert.Equal(1, CanvasUpdateRegistry.GraphicQueueCount);
        // Disabling takes the image out at once, without waiting for an update.
        img.Enabled = false;
        Assert.Equal(0, CanvasUpdateRegistry.GraphicQueueCount);
        img.Enabled = true;
        img.Color = Color.Blue;
        // Destroyed while queued: the update must drop it without drawing anything.
        EngineObject.DestroyImmediate(img.SceneObject);
        ui.Step();
        Assert.Equal(0, CanvasUpdateRegistry.GraphicQueueCount);
        Assert.Empty(ui.Engine.Renderer.LastFrame);
    }

    // A graphic keeps its place in the queue on itself: each way out of the queue must let it in again.
    [Fact]
    public void AGraphicIsQueuedOnceAndAgainAfterEachWayOutOfTheQueue()
    {
        using var ui = new UiPixels();
        var img = ui.Add<Image>(null, 0, 0, 10, 10);
        ui.Step();
        Assert.True(CanvasUpdateRegistry.TryRegisterCanvasElementForGraphicRebuild(img));
        Assert.False(CanvasUpdateRegistry.TryRegisterCanvasElementForGraphicRebuild(img));
        // The first way out is being removed by hand; the next registration must be accepted
        // again.
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(img);
        Assert.Equal(0, CanvasUpdateRegistry.GraphicQueueCount);
        Assert.True(CanvasUpdateRegistry.TryRegisterCanvasElementForGraphicRebuild(img));
        // The second way out is being rebuilt by an update, after which a colour change queues the
        // image as before.
        ui.Step();
        Assert.Equal(0, CanvasUpdateRegistry.GraphicQueueCount);
        img.Color = Color.Red;
        Assert.Equal(1, CanvasUpdateRegistry.GraphicQueueCount);
        ui.Step();
        // The pixel shows that the last registration led to a real rebuild and not only to a
        // count.
        Assert.Equal(Color.Red, (Color)ui.At(5, 5));
    }

    /// <summary>
    /// The screen is 2 times the reference in width and 1 times in height. Matching blends the two
    /// as powers, so 0.5 gives the square root of 2, about 1.41421, and not 1.5. Expand takes the
    /// smaller ratio and Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScaleMode.ConstantPixelSize, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1.5f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.41421f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, CanvasScaler.ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, CanvasScaler.ScreenMatchMode.Shrink, 0f, 2f)]
    public void CanvasScalerSetsTheScaleFactor(CanvasScaler.ScaleMode mode, CanvasScaler.ScreenMatchMode match, float blend, float expected)
    {
        // 1600 x 600 against a reference of 800 x 600: twice as wide, as high.
        using var engine = new HeadlessEngine(1600, 600);
        var so = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var scaler = so.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = mode;
        // Set for all rows but used only with the constant pixel size; the other rows show that it
        // is ignored there.
        scaler.ScaleFactor = 1.5f;
        scaler.MatchMode = match;
        scaler.MatchWidthOrHeight = blend;
        engine.Step();
        Assert.Equal(expected, so.GetComponent<Canvas>()!.ScaleFactor, 3);
    }
}
