/*
 * Checks how panels, state roots and full-screen backgrounds react to a display cut-out, on a
 * headless 1600 by 900 screen whose safe area can be simulated. A test first sets up the cut-out
 * if it needs one, then builds objects and components, and finally steps frames, because the
 * adaptation happens during a frame and not when a component is added. Detection results and the
 * list of state roots live in static fields, so the constructor and Dispose reset shared values
 * around each test. The local Step helper also drives the timer manager, which the engine's own
 * step is not relied on to do.
 */
using Engine;
using Kp.UI.State;
using Platform.Headless;
using XTools;

namespace StartInit.Tests.UI.Notch;

/// <summary>Notch adaptation on a simulated desktop cut-out.</summary>
public sealed class NotchTests : IDisposable
{
    private readonly HeadlessEngine _engine = new(1600, 900);

    public NotchTests()
    {
        // The timer manager is a process-wide singleton; it is created only when missing, since
        // Dispose of an earlier test leaves a new one behind.
        if (TimerMgrObj.Instance == null) TimerMgrObj.CreateInstance();
        iPhoneX.isPhoneXValue = -1;
        LHScreen.is_iPhoneX = false;
        LHScreen.is_left = false;
    }

    public void Dispose()
    {
        Screen.Simulate(null, null);
        Screen.Orientation = ScreenOrientation.LandscapeLeft;
        iPhoneX.isPhoneXValue = -1;
        // Releasing and recreating the manager keeps work registered by this test from running in
        // the next one, while Instance stays usable.
        TimerMgrObj.ReleaseInstance();
        TimerMgrObj.CreateInstance();
        _engine.Dispose();
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _engine.Step();
            // Runs after the engine's frame, so work done in the manager's late update sees
            // components that have already been through that frame.
            TimerMgrObj.Instance.LateUpdate();
        }
    }

    /// <summary>
    /// Stretches a rectangle over its whole parent with zero offsets. The offsets then read
    /// directly as insets: an OffsetMin.x of 55 means 55 units in from the left, and an OffsetMax.x
    /// of -55 means 55 in from the right.
    /// </summary>
    private static RectTransform Fill(Transform parent, string name)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Simulates one cut-out, 60 wide and 300 high, at the left edge. The safe area runs from x =
    /// 60 to 1540, so it is narrowed on both sides.
    /// </summary>
    private static void Notch() => Screen.Simulate(new Rect(60, 0, 1480, 900), new[] { new Rect(0, 300, 60, 300) });

    [Fact]
    public void ANotchedPanelIsInsetAndItsBackgroundsReachPastTheEdges()
    {
        Notch();
        var canvas = new SceneObject("c", typeof(RectTransform), typeof(Canvas));
        var panel = Fill(canvas.Transform, "panel");
        var bg = Fill(panel, "bg");
        bg.SceneObject.AddComponent<Image>();
        // Has no image of its own but fills the panel, so the search for backgrounds must go
        // through it to reach innerBg.
        var holder = Fill(panel, "holder");
        var inner = Fill(holder, "innerBg");
        inner.SceneObject.AddComponent<Image>();
        var fitted = Fill(panel, "fitted");
        fitted.SceneObject.AddComponent<Image>();
        fitted.SceneObject.AddComponent<AspectRatioFitter>();
        // Keeps its own size instead of filling the panel, which marks where the search has to
        // stop.
        var small = new SceneObject("small", panel).AddComponent<RectTransform>();
        var deep = Fill(small, "deep");
        deep.SceneObject.AddComponent<Image>();

        panel.SceneObject.AddComponent<iPhoneX>();
        Step();

        Assert.Equal((new Vector2(55, 0), new Vector2(-55, 0)), (panel.OffsetMin, panel.OffsetMax));
        // Offsets are relative to the inset panel: its left edge is at 55, and 55 - 60 = -5, so
        // the background ends 5 units beyond the canvas. Vertically the panel is not inset, and
        // the same 5 units appear directly.
        Assert.Equal((new Vector2(-60, -5), new Vector2(60, 5)), (bg.OffsetMin, bg.OffsetMax));
        Assert.Equal((new Vector2(-60, -5), new Vector2(60, 5)), (inner.OffsetMin, inner.OffsetMax));
        // The fitter is replaced by the component that covers the screen at the picture's aspect.
        Assert.Null(fitted.SceneObject.GetComponent<AspectRatioFitter>());
        Assert.NotNull(fitted.SceneObject.GetComponent<AspectFullScreen>());
        Assert.Equal(Vector2.Zero, deep.OffsetMin); // under a child that is not full-screen
        Assert.Contains("cutouts:1", iPhoneX.DebugInfo);
    }

    [Fact]
    public void WithoutACutOutTheComponentRemovesItself()
    {
        var panel = Fill(new SceneObject("c", typeof(RectTransform), typeof(Canvas)).Transform, "panel");
        var x = panel.SceneObject.AddComponent<iPhoneX>();
        Step();
        // No cut-out was simulated here, so one frame is enough for the component to destroy
        // itself and leave the panel's offsets at zero.
        Assert.True(x.IsDestroyed);
        Assert.Equal(Vector2.Zero, panel.OffsetMin);
    }

    private static T Root<T>() where T : LHScreen
    {
        var go = new SceneObject(typeof(T).Name);
        // The object is inactive while the component is added, so its enabling code waits until
        // States and elements are filled in and SetActive(true) runs.
        go.SetActive(false);
        var root = go.AddComponent<T>();
        // The order matters, because the test compares indices: 0 none, 1 left, 2 right.
        root.States = new[] { new StateConfig { Name = "none" }, new StateConfig { Name = "left" }, new StateConfig { Name = "right" } };
        root.elements = new List<Element>();
        go.SetActive(true);
        return root;
    }

    [Fact]
    public void NotchRootsFollowTheCutOutAndTheLandscapeSide()
    {
        Notch();
        Screen.Orientation = ScreenOrientation.LandscapeLeft;
        var lr = Root<iPhoneXLR>();
        var sr = Root<iPhoneXSR>();
        // Enabling alone does not choose a side; the roots stay in state 0 until a frame has run.
        Assert.Equal((0, 0), (lr.StateIndex, sr.StateIndex));

        Step();
        Assert.Equal((1, 1), (lr.StateIndex, sr.StateIndex));

        Screen.Orientation = ScreenOrientation.LandscapeRight;
        Step();
        // Turning the device moves the first root from left to right, while the second keeps state
        // 1 in both landscape directions.
        Assert.Equal((2, 1), (lr.StateIndex, sr.StateIndex));

        lr.SceneObject.SetActive(false);
        sr.SceneObject.SetActive(false);
        // Disabling the last root must empty the static list and drop the shared late-update
        // registration, or they would outlive this test.
        Assert.Empty(LHScreen.lists);
        Assert.Null(LHScreen.late_update_frame);
    }

    [Theory]
    [InlineData(2048, 1024, 1800f, 900f)]
    [InlineData(1024, 1024, 1600f, 1600f)]
    public void ABackgroundCoversTheScreenAtItsOwnAspect(int w, int h, float width, float height)
    {
        var canvas = new SceneObject("c", typeof(RectTransform), typeof(Canvas));
        var image = Fill(canvas.Transform, "bg").SceneObject.AddComponent<Image>();
        image.Sprite = Sprite.Create(new Texture2D(w, h), new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f));
        image.SceneObject.AddComponent<AspectFullScreen>();
        Step(2);
        Assert.Equal(new Vector2(width, height), image.RectTransform.Rect.Size);
    }

    [Fact]
    public void APictureOfTheScreensRatioFillsItsParent()
    {
        var canvas = new SceneObject("c", typeof(RectTransform), typeof(Canvas));
        var image = Fill(canvas.Transform, "bg").SceneObject.AddComponent<Image>();
        // 160 by 90 has exactly the screen's ratio, so no overhang is needed and the rectangle
        // stays stretched to its parent's corners.
        image.Sprite = Sprite.Create(new Texture2D(160, 90), new Rect(0, 0, 160, 90), new Vector2(0.5f, 0.5f));
        image.SceneObject.AddComponent<AspectFullScreen>();
        Step(2);
        Assert.Equal((Vector2.Zero, Vector2.One), (image.RectTransform.AnchorMin, image.RectTransform.AnchorMax));
    }
}
