/*
 * Turns touch, mouse and button input into events on scene objects. Process first sends the update
 * event to the selected object, then handles touches or, with none, the mouse, and last
 * navigation, which a used update event suppresses. A pointer's record carries its press from
 * PressTargets to Release; in between, ProcessDrag may start a drag and cancel the click.
 * UpdateModule has to run before ShouldActivateModule for mouse movement to count, as it shifts
 * the two positions compared there.
 */
namespace Engine.EventSystems;

/// <summary>
/// The default input module: touches, else the mouse (press, release, click, click count within 0.3 s, drag,
/// drop, scroll, hover), and navigation (move on the "Horizontal" and "Vertical" inputs with repeat delay and
/// rate, "Submit" and "Cancel") to the selected object.
/// </summary>
public class StandaloneInputModule : PointerInputModule
{
    private float _prevActionTime;
    private Vector2 _lastMoveVector;
    /// <summary>
    /// Back to 0 when the input rests, 1 after the first move in a direction, higher once it
    /// repeats; the value 1 selects RepeatDelay.
    /// </summary>
    private int _consecutiveMoveCount;
    private Vector2 _lastMousePosition;
    private Vector2 _mousePosition;

    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";
    public string SubmitButton { get; set; } = "Submit";
    public string CancelButton { get; set; } = "Cancel";
    /// <summary>Move events per second while a direction is held, after the first repeat.</summary>
    public float InputActionsPerSecond { get; set; } = 10f;
    /// <summary>Seconds before a held direction repeats.</summary>
    public float RepeatDelay { get; set; } = 0.5f;
    public bool ForceModuleActive { get; set; }

    public override void UpdateModule()
    {
        _lastMousePosition = _mousePosition;
        _mousePosition = Input.MousePosition;
    }

    public override bool ShouldActivateModule()
    {
        if (!base.ShouldActivateModule()) return false;
        return ForceModuleActive
            || Input.GetButtonDown(SubmitButton) || Input.GetButtonDown(CancelButton)
            || !Mathf.Approximately(Input.GetAxisRaw(HorizontalAxis), 0f) || !Mathf.Approximately(Input.GetAxisRaw(VerticalAxis), 0f)
            || (_mousePosition - _lastMousePosition).SqrMagnitude > 0f
            || Input.GetMouseButtonDown(0)
            || Input.TouchCount > 0;
    }

    public override void ActivateModule()
    {
        base.ActivateModule();
        _mousePosition = Input.MousePosition;
        // Equal positions keep a jump made before activation from counting as mouse movement.
        _lastMousePosition = _mousePosition;
        SceneObject? toSelect = EventSystem.CurrentSelectedObject ?? EventSystem.FirstSelectedGameObject;
        EventSystem.SetSelectedGameObject(toSelect, GetBaseEventData());
    }

    public override void DeactivateModule()
    {
        base.DeactivateModule();
        ClearSelection();
    }

    public override void Process()
    {
        bool usedEvent = SendUpdateEventToSelectedObject();
        // A touch that ends in this frame still counts, so the mouse is skipped then too.
        if (!ProcessTouchEvents() && Input.MousePresent) ProcessMouseEvent();
        if (EventSystem.SendNavigationEvents)
        {
            if (!usedEvent) usedEvent |= SendMoveEventToSelectedObject();
            if (!usedEvent) SendSubmitEventToSelectedObject();
        }
    }

    private bool ProcessTouchEvents()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            PointerEventData pointer = GetTouchPointerEventData(touch, out bool pressed, out bool released);
            ProcessTouchPress(pointer, pressed, released);
            if (!released)
            {
                ProcessMove(pointer);
                ProcessDrag(pointer);
            }
            else
            {
                // If the same finger id comes back, GetTouchPointerEventData then makes a new
                // record and treats the touch as pressed.
                RemovePointerData(pointer);
            }
        }
        return Input.TouchCount > 0;
    }

    /// <summary>Press and release of one touch (release after press when both happen this frame).</summary>
    protected void ProcessTouchPress(PointerEventData pointerEvent, bool pressed, bool released)
    {
        SceneObject? current = pointerEvent.PointerCurrentRaycast.SceneObject;
        if (pressed)
        {
            BeginPress(pointerEvent, current);
            if (pointerEvent.PointerEnter != current)
            {
                // ProcessMove runs only after the press, so hover is updated here to let enter
                // precede pointer down.
                HandlePointerExitAndEnter(pointerEvent, current);
                pointerEvent.PointerEnter = current;
            }
            PressTargets(pointerEvent, current);
        }
        if (released)
        {
            Release(pointerEvent, current);
            HandlePointerExitAndEnter(pointerEvent, null);
        }
    }

    /// <summary>The mouse: left button with hover and drag, right and middle buttons with drag, then scroll.</summary>
    protected void ProcessMouseEvent(int id = 0)
    {
        MouseState mouseData = GetMousePointerEventData(id);
        MouseButtonEventData left = mouseData.GetButtonState(InputButton.Left);
        // The press step goes before the drag step: BeginPress zeroes Delta and Release clears
        // PointerDrag, so ProcessDrag returns early in those frames.
        ProcessMousePress(left);
        ProcessMove(left.ButtonData);
        ProcessDrag(left.ButtonData);
        // 1 is Right and 2 is Middle. They skip ProcessMove because hover is driven by the left
        // record, whose PointerEnter CopyFromTo hands them.
        for (int b = 1; b < 3; b++)
        {
            MouseButtonEventData data = mouseData.GetButtonState((InputButton)b);
            ProcessMousePress(data);
            ProcessDrag(data.ButtonData);
        }
        PointerEventData l = left.ButtonData;
        if (!Mathf.Approximately(l.ScrollDelta.SqrMagnitude, 0f))
        {
            SceneObject? scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(l.PointerCurrentRaycast.SceneObject);
            ExecuteEvents.ExecuteHierarchy(scrollHandler, l, ExecuteEvents.ScrollHandler);
        }
    }

    protected void ProcessMousePress(MouseButtonEventData data)
    {
        PointerEventData pointerEvent = data.ButtonData;
        SceneObject? current = pointerEvent.PointerCurrentRaycast.SceneObject;
        if (data.PressedThisFrame())
        {
            BeginPress(pointerEvent, current);
            PressTargets(pointerEvent, current);
        }
        // Not an else: PressedAndReleased has to run the press and then the release.
        if (data.ReleasedThisFrame())
        {
            Release(pointerEvent, current);
            if (current != pointerEvent.PointerEnter)
            {
                HandlePointerExitAndEnter(pointerEvent, null);
                HandlePointerExitAndEnter(pointerEvent, current);
            }
        }
    }

    private void PressTargets(PointerEventData pointerEvent, SceneObject? current)
    {
        // When nothing takes pointer down, the click receiver becomes the press target, so an
        // object that handles only clicks can still be clicked in Release.
        SceneObject? newPressed = ExecuteEvents.ExecuteHierarchy(current, pointerEvent, ExecuteEvents.PointerDownHandler)
                                  ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        float time = Time.UnscaledTime;
        // Compared before PointerPress is assigned, because its setter overwrites LastPress.
        // Release set PointerPress to null, which moved the previous target into LastPress.
        if (newPressed == pointerEvent.LastPress)
        {
            // The gap runs from press to press. On one record and target, presses at 1.0, 1.2 and
            // 1.6 s count 1, 2 and 1, as the last gap is 0.4 s.
            pointerEvent.ClickCount = time - pointerEvent.ClickTime < 0.3f ? pointerEvent.ClickCount + 1 : 1;
        }
        else
        {
            pointerEvent.ClickCount = 1;
        }
        pointerEvent.PointerPress = newPressed;
        pointerEvent.RawPointerPress = current;
        pointerEvent.ClickTime = time;
        pointerEvent.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (pointerEvent.PointerDrag is not null)
            ExecuteEvents.Execute(pointerEvent.PointerDrag, pointerEvent, ExecuteEvents.InitializePotentialDrag);
    }

    private static void Release(PointerEventData pointerEvent, SceneObject? current)
    {
        // PointerPress can be null here, for instance when ProcessDrag already sent pointer up
        // because another object took the drag.
        ExecuteEvents.Execute(pointerEvent.PointerPress, pointerEvent, ExecuteEvents.PointerUpHandler);
        SceneObject? pointerUpHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        // A click needs the press target to be the click receiver under the pointer at release.
        // When one object takes both press and drag, ProcessDrag leaves it eligible, so releasing
        // over it gives a click and no drop.
        if (pointerEvent.PointerPress is not null && pointerEvent.PointerPress == pointerUpHandler && pointerEvent.EligibleForClick)
            ExecuteEvents.Execute(pointerEvent.PointerPress, pointerEvent, ExecuteEvents.PointerClickHandler);
        else if (pointerEvent.PointerDrag is not null && pointerEvent.Dragging)
            ExecuteEvents.ExecuteHierarchy(current, pointerEvent, ExecuteEvents.DropHandler);
        pointerEvent.EligibleForClick = false;
        pointerEvent.PointerPress = null;
        pointerEvent.RawPointerPress = null;
        // End drag follows the drop, and Dragging and PointerDrag are reset only afterwards, so
        // both handlers still see them set.
        if (pointerEvent.PointerDrag is not null && pointerEvent.Dragging)
            ExecuteEvents.Execute(pointerEvent.PointerDrag, pointerEvent, ExecuteEvents.EndDragHandler);
        pointerEvent.Dragging = false;
        pointerEvent.PointerDrag = null;
    }

    protected bool SendUpdateEventToSelectedObject()
    {
        if (EventSystem.CurrentSelectedObject is not { } selected) return false;
        BaseEventData data = GetBaseEventData();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelectedHandler);
        return data.Used;
    }

    /// <summary>A move to the selected object: at once, again after <see cref="RepeatDelay"/>, then at <see cref="InputActionsPerSecond"/>.</summary>
    protected bool SendMoveEventToSelectedObject()
    {
        float time = Time.UnscaledTime;
        Vector2 movement = GetRawMoveVector(HorizontalAxis, VerticalAxis);
        if (Mathf.Approximately(movement.x, 0f) && Mathf.Approximately(movement.y, 0f))
        {
            // The last vector is kept, but with a count of 0 the same direction pressed again
            // waits only for the rate limit, not for RepeatDelay.
            _consecutiveMoveCount = 0;
            return false;
        }
        // Positive for angles under 90 degrees: (1, 1) to (1, 0) gives 1, the same direction;
        // right to up gives 0, a new one.
        bool similarDir = Vector2.Dot(movement, _lastMoveVector) > 0f;
        if (similarDir && _consecutiveMoveCount == 1)
        {
            // With the default settings, a direction first held at 1.0 s moves then, again on the
            // first frame after 1.5 s, then at most once per 0.1 s.
            if (time <= _prevActionTime + RepeatDelay) return false;
        }
        else if (time <= _prevActionTime + 1f / InputActionsPerSecond)
        {
            return false;
        }
        AxisEventData axisEventData = GetAxisEventData(movement.x, movement.y, 0.6f);
        if (axisEventData.MoveDir != MoveDirection.None)
        {
            ExecuteEvents.Execute(EventSystem.CurrentSelectedObject, axisEventData, ExecuteEvents.MoveHandler);
            // A new direction restarts the count, which the increment makes 1, so RepeatDelay
            // applies again.
            if (!similarDir) _consecutiveMoveCount = 0;
            _consecutiveMoveCount++;
            _prevActionTime = time;
            _lastMoveVector = movement;
        }
        else
        {
            _consecutiveMoveCount = 0;
        }
        return axisEventData.Used;
    }

    protected bool SendSubmitEventToSelectedObject()
    {
        if (EventSystem.CurrentSelectedObject is not { } selected) return false;
        // Submit and cancel share this record, so if both go down in one frame, a use by either
        // shows in the result.
        BaseEventData data = GetBaseEventData();
        if (Input.GetButtonDown(SubmitButton)) ExecuteEvents.Execute(selected, data, ExecuteEvents.SubmitHandler);
        if (Input.GetButtonDown(CancelButton)) ExecuteEvents.Execute(selected, data, ExecuteEvents.CancelHandler);
        return data.Used;
    }
}
