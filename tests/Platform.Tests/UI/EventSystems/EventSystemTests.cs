/*
 * Exercises hit testing, pointer events, keyboard selection and button tinting against a live
 * headless engine. xUnit creates the class anew for each test, so each gets its own fixture and
 * disposes it afterwards. Tests place boxes on the 800 by 600 canvas and then either ask RaycastAt
 * for the hits at a point, or feed the engine's input and call Step so that the input module turns
 * it into events. Recorder components keep those events for comparison.
 */
using Engine;
using Engine.EventSystems;

namespace Platform.Tests.UI.EventSystems;

/// <summary>Raycasts, pointer events and selection of the event system with its default module.</summary>
public sealed class EventSystemTests : IDisposable
{
    readonly EventSystemFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Writes one word per callback in the order the calls arrive, so a test can compare a whole
    /// event sequence as a list.
    /// </summary>
    sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnInitializePotentialDrag(PointerEventData e) => Events.Add("potential");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnDrop(PointerEventData e) => Events.Add("drop");
        public void OnScroll(PointerEventData e) => Events.Add("scroll " + e.ScrollDelta.y);
    }

    /// <summary>
    /// The limit is a fixed screen position, the middle of a 100 wide box placed at x = 100. A
    /// point at exactly 150 is accepted.
    /// </summary>
    sealed class RejectLeftHalf : Behaviour, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera eventCamera) => screenPoint.x >= 150f;
    }

    /// <summary>
    /// Queries the event system directly with a position of the caller's choice, so the result
    /// depends on neither the mouse nor a further Step.
    /// </summary>
    List<RaycastResult> RaycastAt(float x, float y)
    {
        var results = new List<RaycastResult>();
        var system = EventSystem.EnsureExists();
        system.RaycastAll(new PointerEventData(system) { Position = new Vector2(x, y) }, results);
        return results;
    }

    [Fact]
    public void HitsAreReportedTopMostFirstWithTheirDepthAndIndex()
    {
        // The point (150, 150) lies in both under (100 to 200) and over (120 to 220). The later
        // sibling is on top, so it is expected first and with the greater depth.
        _f.Box("under", 100f, 100f);
        var over = _f.Box("over", 120f, 120f);
        _f.Box("elsewhere", 400f, 400f);
        _f.Engine.Step();
        var hits = RaycastAt(150f, 150f);
        Assert.Equal(new[] { "over", "under" }, hits.Select(h => h.SceneObject!.Name));
        Assert.True(hits[0].Depth > hits[1].Depth);
        Assert.Equal(new[] { 0f, 1f }, hits.Select(h => h.Index));
        Assert.Equal(new Vector2(150f, 150f), hits[0].ScreenPosition);
        Assert.IsType<GraphicRaycaster>(hits[0].Module);

        over.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Equal(new[] { "under" }, RaycastAt(150f, 150f).Select(h => h.SceneObject!.Name));
        Assert.Empty(RaycastAt(-1f, 150f));
    }

    [Fact]
    public void AWorldCanvasIsHitAlongItsCamerasRay()
    {
        var camSo = new SceneObject("Camera");
        camSo.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = camSo.AddComponent<Camera>();
        cam.Orthographic = true;
        var canvasSo = new SceneObject("World", typeof(RectTransform));
        var canvas = canvasSo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvasSo.Transform;
        rt.SizeDelta = new Vector2(100f, 100f);
        rt.AnchoredPosition = Vector2.Zero;
        // Scaling by 0.1 turns the 100 unit canvas into 10 world units and the 20 unit image into
        // 2, centred in front of the camera.
        rt.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        var img = new SceneObject("Img", typeof(RectTransform));
        img.Transform.SetParent(rt, false);
        ((RectTransform)img.Transform).SizeDelta = new Vector2(20f, 20f);
        img.AddComponent<Image>();
        _f.Engine.Step();
        // 800 x 600 screen, half height 5 units: 60 pixels per unit; the 2-unit image spans 340..460 x 240..360.
        var hits = RaycastAt(400f, 300f).Where(h => h.Module is GraphicRaycaster { Canvas: { } c } && c == canvas).ToList();
        Assert.Equal("Img", hits[0].SceneObject!.Name);
        // From the near plane (0.3 in front of the eye) to the canvas.
        Assert.Equal(9.7f, hits[0].Distance, 3);
        Assert.DoesNotContain(RaycastAt(470f, 300f), h => h.SceneObject!.Name == "Img");
        // The camera now looks at the canvas from the other side. The image is still in the middle
        // of the view, so the miss comes from its back facing the camera.
        cam.Transform.Position = new Vector3(0f, 0f, 10f);
        cam.Transform.LocalRotation = Quaternion.Euler(0f, 180f, 0f);
        Assert.DoesNotContain(RaycastAt(400f, 300f), h => h.SceneObject!.Name == "Img");
    }

    [Fact]
    public void RaycastFiltersUpTheHierarchyRejectHits()
    {
        var parent = _f.Box("parent", 100f, 100f);
        // The child covers the same area as its parent and has no filter itself. Its rejection at
        // x = 120 therefore comes from the filter on the parent.
        _f.Box("child", 0f, 0f, parent: parent.Transform);
        var filter = parent.AddComponent<RejectLeftHalf>();
        _f.Engine.Step();
        Assert.Empty(RaycastAt(120f, 150f));
        Assert.Equal(new[] { "child", "parent" }, RaycastAt(160f, 150f).Select(h => h.SceneObject!.Name));
        filter.Enabled = false;
        Assert.Equal(2, RaycastAt(120f, 150f).Count);
    }

    [Fact]
    public void AHigherSortingOrderCanvasComesFirst()
    {
        _f.Box("low", 100f, 100f);
        var top = new SceneObject("Top", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        top.SortingOrder = 5;
        _f.Box("high", 100f, 100f, parent: top.Transform);
        _f.Engine.Step();
        Assert.Equal(new[] { "high", "low" }, RaycastAt(150f, 150f).Select(h => h.SceneObject!.Name));
        // Both boxes cover the same area, so the canvas sorting order decides. The new value
        // counts at once, with no Step between.
        top.SortingOrder = -5;
        Assert.Equal(new[] { "low", "high" }, RaycastAt(150f, 150f).Select(h => h.SceneObject!.Name));
    }

    [Fact]
    public void TheMouseEntersExitsAndClicksTheTopMostReceiver()
    {
        var a = _f.Box("a", 100f, 100f).AddComponent<Recorder>();
        var b = _f.Box("b", 300f, 100f).AddComponent<Recorder>();
        _f.Engine.Input.MoveMouse(150f, 150f);
        _f.Engine.Step();
        _f.Engine.Input.MoveMouse(350f, 150f);
        _f.Engine.Step();
        _f.Engine.Input.Click();
        _f.Engine.Step();
        Assert.Equal(new[] { "enter", "exit" }, a.Events);
        Assert.Equal(new[] { "enter", "down", "potential", "up", "click" }, b.Events);
    }

    [Fact]
    public void ADragStartsPastTheThresholdAndDropsOnTheTargetWithoutAClick()
    {
        var source = _f.Box("source", 100f, 100f).AddComponent<Recorder>();
        var target = _f.Box("target", 400f, 100f).AddComponent<Recorder>();
        var input = _f.Engine.Input;
        input.MoveMouse(150f, 150f);
        _f.Engine.Step();
        input.PressMouse();
        _f.Engine.Step();
        // Five pixels stay below the drag threshold, so no drag begins yet. The later move to 450
        // exceeds it.
        input.MoveMouse(155f, 150f);
        _f.Engine.Step();
        Assert.DoesNotContain("begin", source.Events);
        input.MoveMouse(450f, 150f);
        _f.Engine.Step();
        input.ReleaseMouse();
        _f.Engine.Step();
        // Drag, up and end go to source, where the press began, although the pointer is over
        // target by then. The long move both leaves source and passes the threshold, and exit is
        // reported before begin.
        Assert.Equal("enter down potential exit begin drag up end", string.Join(" ", source.Events));
        Assert.DoesNotContain("click", source.Events);
        Assert.Contains("drop", target.Events);
    }

    [Fact]
    public void ScrollGoesToTheNearestScrollReceiverUpTheHierarchy()
    {
        var panel = _f.Box("panel", 100f, 100f, 300f, 300f);
        var rec = panel.AddComponent<Recorder>();
        // The item lies under the pointer but has no scroll handler, so the event climbs to the
        // panel.
        _f.Box("item", 10f, 10f, parent: panel.Transform);
        _f.Engine.Input.MoveMouse(150f, 150f);
        _f.Engine.Input.Scroll(2f);
        _f.Engine.Step();
        Assert.Contains("scroll 2", rec.Events);
    }

    [Fact]
    public void ArrowsMoveTheSelectionAndSubmitClicksTheSelectedButton()
    {
        var buttons = Enumerable.Range(0, 3).Select(i => _f.Box("b" + i, 100f + 150f * i, 100f).AddComponent<Button>()).ToArray();
        int clicked = -1;
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by its iterations; without this copy each
            // listener would store 3, the value after the loop.
            int n = i;
            buttons[i].OnClick.AddListener(() => clicked = n);
        }
        _f.Engine.Step();
        var system = EventSystem.Current!;
        system.SetSelectedGameObject(buttons[0].SceneObject);
        _f.Engine.Step(40);
        _f.Engine.Input.TapKey(KeyCode.RightArrow);
        _f.Engine.Step();
        Assert.Equal(buttons[1].SceneObject, system.CurrentSelectedObject);
        _f.Engine.Step(40);
        // D moves the selection right just as the arrow key does. Return then submits the selected
        // button, which raises OnClick with no pointer involved.
        _f.Engine.Input.TapKey(KeyCode.D);
        _f.Engine.Step();
        Assert.Equal(buttons[2].SceneObject, system.CurrentSelectedObject);
        _f.Engine.Input.TapKey(KeyCode.Return);
        _f.Engine.Step();
        Assert.Equal(2, clicked);
        Assert.Equal(SelectionState.Selected, buttons[2].CurrentSelectionState);
    }

    [Fact]
    public void AColourTintFadesEachStateOverTheGraphicsOwnColour()
    {
        var so = _f.Box("button", 100f, 100f);
        var image = so.GetComponent<Image>()!;
        image.Color = new Color(1f, 0f, 0f, 1f);
        var button = so.AddComponent<Button>();
        button.Colors = button.Colors with { HighlightedColor = new Color(0.5f, 0.5f, 0.5f, 1f), PressedColor = new Color(0.25f, 0.25f, 0.25f, 1f), FadeDuration = 0.1f };
        Color Tint() => image.CanvasRenderer.GetColor();
        _f.Engine.Step();
        Assert.Equal(Color.White, Tint());
        _f.Engine.Input.MoveMouse(150f, 150f);
        // Two steps end inside the 0.1 second fade, so the tint lies between white and the
        // highlighted 0.5; ten more steps finish it.
        _f.Engine.Step(2);
        Assert.True(Tint().r < 1f && Tint().r > 0.5f, "half way: " + Tint());
        _f.Engine.Step(10);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Tint());
        _f.Engine.Input.PressMouse();
        _f.Engine.Step(10);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1f), Tint());
        Assert.True(button.IsPressed);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), image.Color);
        // Drawn: the graphic's colour times the tint.
        Assert.Equal(new Color32(64, 0, 0, 255), _f.Engine.Renderer.GetPixel(150, 150));
        _f.Engine.Input.ReleaseMouse();
        _f.Engine.Input.MoveMouse(700f, 500f);
        _f.Engine.Step();
        // Disabling needs no Step: state and tint have their final values right away, without the
        // gradual fade seen above.
        button.Interactable = false;
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        Assert.Equal(ColorBlock.DefaultColorBlock.DisabledColor, Tint());
    }

    [Fact]
    public void AnEventSystemOfTheScenesOwnReplacesTheOneMadeOnDemand()
    {
        _f.System.SceneObject.SetActive(false);
        _f.Box("b", 100f, 100f).AddComponent<Button>();
        var made = EventSystem.Current!;
        Assert.Equal("EventSystem", made.SceneObject.Name);
        var own = new SceneObject("Mine").AddComponent<EventSystem>();
        own.SceneObject.AddComponent<StandaloneInputModule>();
        // By the end of this Step the scene's own system is current and the earlier one is
        // destroyed, not merely set aside.
        _f.Engine.Step();
        Assert.Same(own, EventSystem.Current);
        Assert.True(made.IsDestroyed);
    }
}
