/*
 * Drives the input module through a headless engine and checks which events reach objects and
 * handler lists. The constructor builds an event system with the module on the same object, adds a
 * canvas and steps one frame. Tests then place boxes with a Recorder on the canvas, set simulated
 * input, advance the clock and call Step, since input takes effect in a stepped frame. Handlers go
 * into static lists, so each is paired with a removal that Dispose runs before it closes the
 * engine.
 */
using Engine;
using Engine.EventSystems;
using Kp.UI;
using Platform.Headless;
using EventHandler = Kp.UI.EventHandler;

namespace StartInit.Tests.ui.input;

/// <summary>The input module driven by simulated mouse, touches and keys on a stepped clock.</summary>
public sealed class InputModuleTests : IDisposable
{
    readonly HeadlessEngine _engine = new(800, 600);
    readonly EventSystem _system;
    readonly Module _module;
    readonly List<(Action Remove, int Id)> _registered = new();

    /// <summary>Exposes the protected steps under test.</summary>
    sealed class Module : StandaloneInputModuleH
    {
        public AxisEventData Axis(float x, float y) => GetAxisEventData(x, y, 0.6f);
    }

    /// <summary>Records every event it receives, with the click count of pointer events.</summary>
    sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler,
        IMoveHandler, ISubmitHandler, ICancelHandler, IUpdateSelectedHandler
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Holds one time for each move entry in Events, in the same order, so that the gaps
        /// between repeats can be measured.
        /// </summary>
        public readonly List<float> MoveTimes = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click" + e.ClickCount);
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnMove(AxisEventData e) { Events.Add("move " + e.MoveDir); MoveTimes.Add(Time.UnscaledTime); }
        public void OnSubmit(BaseEventData e) => Events.Add("submit");
        public void OnCancel(BaseEventData e) => Events.Add("cancel");
        /// <summary>
        /// Leaves no entry, so that tests comparing the whole list on a selected object see just
        /// the events they caused.
        /// </summary>
        public void OnUpdateSelected(BaseEventData e) { }
    }

    public InputModuleTests()
    {
        EngineLog.EchoToConsole = false;
        var es = new SceneObject("EventSystem");
        _system = es.AddComponent<EventSystem>();
        _module = es.AddComponent<Module>();
        new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        _engine.Step();
    }

    public void Dispose()
    {
        foreach (var (remove, _) in _registered) remove();
        _engine.Dispose();
    }

    /// <summary>An image of 100 x 100 with its bottom-left corner at (x, y) of its parent's (the canvas when none).</summary>
    static SceneObject Box(string name, float x, float y, Transform parent = null)
    {
        parent ??= SceneObject.Find("Canvas")!.Transform;
        var so = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(parent, false);
        // With anchors and pivot at zero, AnchoredPosition is the distance between the two
        // bottom-left corners. A box at (100, 100) on the canvas covers 100 to 200 on both axes,
        // so a tap at (150, 150) lands in its middle.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(100f, 100f);
        // The image gives the pointer something to hit; a bare rectangle draws nothing.
        so.AddComponent<Image>();
        return so;
    }

    /// <summary>
    /// Moves the mouse, lets time pass and then clicks, so afterSeconds is the wait before this
    /// click and sets the gap to the previous one. Press and release fall into the same frame.
    /// </summary>
    void Tap(float x, float y, double afterSeconds)
    {
        _engine.Input.MoveMouse(x, y);
        _engine.Clock.Advance(afterSeconds);
        _engine.Input.Click();
        _engine.Step();
    }

    /// <summary>
    /// A second click 0.2 s after the first raises the count to 2, while one after 0.35 s starts
    /// again at 1. The limit lies between the two values.
    /// </summary>
    [Theory]
    [InlineData(0.2, "click1 click2")]
    [InlineData(0.35, "click1 click1")]
    public void TwoTapsWithinTheWindowCountAsADoubleClick(double gap, string clicks)
    {
        var r = Box("button", 100f, 100f).AddComponent<Recorder>();
        Tap(150f, 150f, 1.0);
        Tap(150f, 150f, gap);
        Assert.Equal(clicks, string.Join(" ", r.Events.Where(e => e.StartsWith("click"))));
    }

    // On the desktop a window without focus gets no UI input; with the focus back, clicks arrive again.
    [Fact]
    public void AWindowWithoutFocusGetsNoClicks()
    {
        var r = Box("button", 100f, 100f).AddComponent<Recorder>();
        _engine.Input.HasFocus = false;
        Tap(150f, 150f, 0.5);
        Assert.False(Input.HasFocus);
        Assert.False(_system.IsFocused);
        Assert.Empty(r.Events);

        _engine.Input.HasFocus = true;
        // Exactly one down, up and click follow, so the tap made without focus was dropped: it
        // neither arrives late nor raises the click count.
        Tap(150f, 150f, 0.5);
        Assert.True(_system.IsFocused);
        Assert.Equal(new[] { "down", "up", "click1" }, r.Events);
    }

    [Fact]
    public void APressAndReleaseInOneFrameStillClicksThroughTheChain()
    {
        var r = Box("button", 100f, 100f).AddComponent<Recorder>();
        var seen = new List<string>();
        // Returning true keeps the handler registered, so a second delivery of the click would
        // show up as a second name in the list.
        int id = EventHandler.pointerClickHandler.Add((go, e) => { seen.Add(go.Name); return true; }, 0);
        _registered.Add((() => EventHandler.pointerClickHandler.Remove(id), id));
        Tap(150f, 150f, 0.5);
        Assert.Equal(new[] { "down", "up", "click1" }, r.Events);
        Assert.Equal(new[] { "button" }, seen);
    }

    [Theory]
    // a stopping before-handler on the touched object: is the object itself a click receiver?
    [InlineData(true, "click1")]
    [InlineData(false, "")]
    public void AStoppedPointerDownMakesTheTouchedObjectThePressTarget(bool childReceivesClicks, string childClicks)
    {
        // The child sits at (0, 0) of its parent with the same size, so it covers the parent fully
        // and is the object touched. Without the stop, a press on a child that has no receiver
        // would climb to the parent.
        var parent = Box("parent", 100f, 100f);
        var parentRecorder = parent.AddComponent<Recorder>();
        var child = Box("child", 0f, 0f, parent.Transform);
        Recorder childRecorder = childReceivesClicks ? child.AddComponent<Recorder>() : null;
        // Clears isOutValue for the child alone. That ends the climb and fixes the child as press
        // target, so the later click goes to the child if it can take one and otherwise to nobody.
        int id = EventHandler.pointerDownHandler.Add(d => { if (d.go == child) d.isOutValue = false; return true; }, 0);
        _registered.Add((() => EventHandler.pointerDownHandler.Remove(id), id));

        _engine.Input.SetTouches(new Touch { FingerId = 0, Position = new Vector2(150f, 150f), Phase = TouchPhase.Began });
        _engine.Step();
        _engine.Input.SetTouches(new Touch { FingerId = 0, Position = new Vector2(150f, 150f), Phase = TouchPhase.Ended });
        _engine.Step();
        _engine.Input.ClearTouches();

        Assert.DoesNotContain("down", parentRecorder.Events);
        Assert.DoesNotContain("click1", parentRecorder.Events);
        // Without a recorder the empty list yields an empty string, which matches the second row.
        Assert.Equal(childClicks, string.Join(" ", (childRecorder?.Events ?? new List<string>()).Where(e => e.StartsWith("click"))));
    }

    /// <summary>
    /// The touch is first seen in phase Ended, with no Began before it, and must still give a full
    /// press and release. A finger that lifts is over nothing afterwards, so the exit follows in
    /// the same frame.
    /// </summary>
    [Fact]
    public void ATouchPressedAndReleasedInOneFrameRunsBothAndExitsThroughTheChain()
    {
        var r = Box("button", 100f, 100f).AddComponent<Recorder>();
        var exits = new List<string>();
        int id = EventHandler.pointerExitHandler.Add((go, e) => { exits.Add(go.Name); return true; }, 0);
        _registered.Add((() => EventHandler.pointerExitHandler.Remove(id), id));

        _engine.Input.SetTouches(new Touch { FingerId = 3, Position = new Vector2(150f, 150f), Phase = TouchPhase.Ended });
        _engine.Step();
        _engine.Input.ClearTouches();

        Assert.Equal(new[] { "down", "up", "click1", "exit" }, r.Events);
        // Looks at the first name alone, leaving open whether the exit goes on to parents.
        Assert.Equal("button", exits.First());
        Assert.False(_module.IsPointerOverObject(3, r.SceneObject));

        // A mouse release keeps hovering: no exit.
        r.Events.Clear();
        exits.Clear();
        Tap(150f, 150f, 1.0);
        Assert.DoesNotContain("exit", r.Events);
        Assert.Empty(exits);
        Assert.True(_module.IsPointerOverObject(PointerInputModule.kMouseLeftId, r.SceneObject));
        Assert.Equal(r.SceneObject, _module.GetCurrentFocusedObject());
    }

    /// <summary>
    /// With steps of 0.03 s a repeat falls on the first frame past its limit, so a gap may exceed
    /// the limit by up to one frame. The delay of 0.5 s takes 17 frames, or 0.51 s, and the rate of
    /// 0.1 s takes 4 frames, or 0.12 s. The 50 frames leave room for about eight gaps after the
    /// first.
    /// </summary>
    [Fact]
    public void HoldingADirectionRepeatsAfterTheDelayThenAtTheRate()
    {
        var r = Box("selected", 500f, 500f).AddComponent<Recorder>();
        _engine.Clock.Advance(10);
        _engine.Step();
        _system.SetSelectedGameObject(r.SceneObject);
        _engine.FrameTime = 0.03;
        _engine.Input.PressKey(KeyCode.RightArrow);
        _engine.Step(50); // 1.5 s
        float start = r.MoveTimes[0];
        // Pairs each time with the next one. Rounding to 0.01 takes out the float noise of the
        // clock before the bounds are compared.
        var gaps = r.MoveTimes.Zip(r.MoveTimes.Skip(1), (a, b) => MathF.Round(b - a, 2)).ToArray();
        Assert.True(gaps.Length > 5, string.Join(" ", r.MoveTimes));
        Assert.True(gaps[0] > 0.5f && gaps[0] <= 0.53f, "first repeat " + gaps[0]);
        Assert.All(gaps.Skip(1), g => Assert.True(g > 0.1f && g <= 0.13f, "repeat " + g));
        Assert.All(r.Events, e => Assert.Equal("move Right", e));

        // Reversing sends at once when more than 0.1 s passed since the last move.
        _engine.Input.ReleaseKey(KeyCode.RightArrow);
        // One long frame with no key held puts more than 0.1 s between the last move and the next
        // press, so the left key need not wait for the longer first delay.
        _engine.FrameTime = 0.2;
        _engine.Step();
        r.Events.Clear();
        _engine.FrameTime = 0.01;
        _engine.Input.PressKey(KeyCode.LeftArrow);
        _engine.Step();
        Assert.Equal(new[] { "move Left" }, r.Events);
        Assert.True(start > 0);
    }

    /// <summary>
    /// The pair (0.5, 0.3) has a length of about 0.58, below the dead zone of 0.6, and gives no
    /// direction. Beyond it the larger component decides: (-0.2, -0.9) is Down because 0.9
    /// outweighs 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.3f, MoveDirection.None)]
    [InlineData(0.59f, 0f, MoveDirection.None)]
    [InlineData(0.7f, 0.2f, MoveDirection.Right)]
    [InlineData(-0.2f, -0.9f, MoveDirection.Down)]
    [InlineData(0f, 1f, MoveDirection.Up)]
    public void MovesInsideTheDeadZoneHaveNoDirection(float x, float y, MoveDirection expected)
        => Assert.Equal(expected, _module.Axis(x, y).MoveDir);

    [Fact]
    public void SubmitAndCancelGoToTheSelectedObjectThroughTheChain()
    {
        var r = Box("selected", 500f, 500f).AddComponent<Recorder>();
        _system.SetSelectedGameObject(r.SceneObject);
        var seen = new List<string>();
        int id = EventHandler.cancelHandler.AddEnd((go, e) => { seen.Add("after cancel"); return true; }, 0);
        _registered.Add((() => EventHandler.cancelHandler.Remove(id), id));

        // Both keys are tapped before a single step, so one frame has to deliver both events,
        // submit first.
        _engine.Input.TapKey(KeyCode.Return);
        _engine.Input.TapKey(KeyCode.Escape);
        _engine.Step();

        Assert.Equal(new[] { "submit", "cancel" }, r.Events);
        Assert.Equal(new[] { "after cancel" }, seen);
    }

    [Fact]
    public void TheModuleReportsTheMouseModeAndNamesItsInputs()
    {
        Assert.Equal(StandaloneInputModuleH.InputMode.Mouse, _module.inputMode);
        Assert.Equal(("Horizontal", "Vertical", "Submit", "Cancel"), (_module.horizontalAxis, _module.verticalAxis, _module.submitButton, _module.cancelButton));
        // Ten actions per second make the 0.1 s rate, and 0.5 the first delay, that the test of a
        // held direction measures.
        Assert.Equal((10f, 0.5f), (_module.inputActionsPerSecond, _module.repeatDelay));
        // The flag is set under one name and read back under the other, as both stand for the same
        // setting.
        _module.allowActivationOnMobileDevice = true;
        Assert.True(_module.forceModuleActive);
        Assert.False(_module.ForceAutoSelect());
    }
}
