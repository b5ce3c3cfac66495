namespace Engine.EventSystems;

/// <summary>
/// Base of modules driven by pointers: keeps one <see cref="PointerEventData"/> per pointer id (mouse buttons
/// -1 left, -2 right, -3 middle; touches by finger id), raycasts for it each frame, and supplies the hover, drag
/// (threshold, begin drag, drag) and selection steps. Press and release handling is the deriving module's.
/// </summary>
public abstract partial class PointerInputModule : BaseInputModule
{
    public const int kMouseLeftId = -1;
    public const int kMouseRightId = -2;
    public const int kMouseMiddleId = -3;
    public const int kFakeTouchesId = -4;

    protected readonly Dictionary<int, PointerEventData> m_PointerData = new();
    private readonly MouseState _mouseState = new();

    /// <summary>The record of <paramref name="id"/>; made when missing and <paramref name="create"/> is set. Answers whether it was made.</summary>
    protected bool GetPointerData(int id, out PointerEventData? data, bool create)
    {
        if (!m_PointerData.TryGetValue(id, out data) && create)
        {
            data = new PointerEventData(EventSystem) { PointerId = id };
            m_PointerData.Add(id, data);
            return true;
        }
        return false;
    }

    protected void RemovePointerData(PointerEventData data) => m_PointerData.Remove(data.PointerId);

    /// <summary>The record of a touch with its current raycast, and whether the finger went down or up this frame.</summary>
    protected PointerEventData GetTouchPointerEventData(Touch input, out bool pressed, out bool released)
    {
        bool created = GetPointerData(input.FingerId, out PointerEventData? data, true);
        data!.Reset();
        pressed = created || input.Phase == TouchPhase.Began;
        released = input.Phase is TouchPhase.Canceled or TouchPhase.Ended;
        if (created) data.Position = input.Position;
        data.Delta = pressed ? Vector2.Zero : input.Position - data.Position;
        data.Position = input.Position;
        data.Button = InputButton.Left;
        if (pressed) data.PressPosition = data.Position;
        EventSystem.RaycastAll(data, m_RaycastResultCache);
        data.PointerCurrentRaycast = FindFirstRaycast(m_RaycastResultCache);
        m_RaycastResultCache.Clear();
        return data;
    }

    /// <summary>Copies the shared pointer state of the left button's record to another button's.</summary>
    protected static void CopyFromTo(PointerEventData from, PointerEventData to)
    {
        to.Position = from.Position;
        to.Delta = from.Delta;
        to.ScrollDelta = from.ScrollDelta;
        to.PointerCurrentRaycast = from.PointerCurrentRaycast;
        to.PointerEnter = from.PointerEnter;
    }

    /// <summary>What a mouse button did this frame.</summary>
    protected static FramePressState StateForMouseButton(int buttonId)
    {
        bool pressed = Input.GetMouseButtonDown(buttonId);
        bool released = Input.GetMouseButtonUp(buttonId);
        if (pressed && released) return FramePressState.PressedAndReleased;
        if (pressed) return FramePressState.Pressed;
        if (released) return FramePressState.Released;
        return FramePressState.NotChanged;
    }

    protected MouseState GetMousePointerEventData() => GetMousePointerEventData(0);

    /// <summary>The three button records of the mouse with this frame's raycast and press states.</summary>
    protected virtual MouseState GetMousePointerEventData(int id)
    {
        bool created = GetPointerData(kMouseLeftId, out PointerEventData? left, true);
        left!.Reset();
        Vector2 pos = Input.MousePosition;
        if (created) left.Position = pos;
        left.Delta = pos - left.Position;
        left.Position = pos;
        left.ScrollDelta = Input.MouseScrollDelta;
        left.Button = InputButton.Left;
        EventSystem.RaycastAll(left, m_RaycastResultCache);
        left.PointerCurrentRaycast = FindFirstRaycast(m_RaycastResultCache);
        m_RaycastResultCache.Clear();

        GetPointerData(kMouseRightId, out PointerEventData? right, true);
        right!.Reset();
        CopyFromTo(left, right);
        right.Button = InputButton.Right;

        GetPointerData(kMouseMiddleId, out PointerEventData? middle, true);
        middle!.Reset();
        CopyFromTo(left, middle);
        middle.Button = InputButton.Middle;

        _mouseState.SetButtonState(InputButton.Left, StateForMouseButton(0), left);
        _mouseState.SetButtonState(InputButton.Right, StateForMouseButton(1), right);
        _mouseState.SetButtonState(InputButton.Middle, StateForMouseButton(2), middle);
        return _mouseState;
    }

    /// <summary>The last record of a pointer id, or null.</summary>
    protected PointerEventData? GetLastPointerEventData(int id)
    {
        GetPointerData(id, out PointerEventData? data, false);
        return data;
    }

    private static bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold)
        => !useDragThreshold || (pressPos - currentPos).SqrMagnitude >= threshold * threshold;

    /// <summary>Hover: exit and enter towards the current raycast's object.</summary>
    protected virtual void ProcessMove(PointerEventData pointerEvent)
        => HandlePointerExitAndEnter(pointerEvent, pointerEvent.PointerCurrentRaycast.SceneObject);

    /// <summary>Drag: begin drag once past the threshold (the press loses its click), then drag while moving.</summary>
    protected virtual void ProcessDrag(PointerEventData pointerEvent)
    {
        if (!pointerEvent.IsPointerMoving() || pointerEvent.PointerDrag is null) return;
        if (!pointerEvent.Dragging && ShouldStartDrag(pointerEvent.PressPosition, pointerEvent.Position, EventSystem.PixelDragThreshold, pointerEvent.UseDragThreshold))
        {
            ExecuteEvents.Execute(pointerEvent.PointerDrag, pointerEvent, ExecuteEvents.BeginDragHandler);
            pointerEvent.Dragging = true;
        }
        if (pointerEvent.Dragging)
        {
            if (pointerEvent.PointerPress != pointerEvent.PointerDrag)
            {
                ExecuteEvents.Execute(pointerEvent.PointerPress, pointerEvent, ExecuteEvents.PointerUpHandler);
                pointerEvent.EligibleForClick = false;
                pointerEvent.PointerPress = null;
                pointerEvent.RawPointerPress = null;
            }
            ExecuteEvents.Execute(pointerEvent.PointerDrag, pointerEvent, ExecuteEvents.DragHandler);
        }
    }

    public override bool IsPointerOverGameObject(int pointerId)
    {
        PointerEventData? last = GetLastPointerEventData(pointerId);
        return last?.PointerEnter is not null;
    }

    /// <summary>Exits every hover and clears the selection.</summary>
    protected void ClearSelection()
    {
        BaseEventData baseEventData = GetBaseEventData();
        foreach (PointerEventData pointer in m_PointerData.Values) HandlePointerExitAndEnter(pointer, null);
        m_PointerData.Clear();
        EventSystem.SetSelectedGameObject(null, baseEventData);
    }

    /// <summary>Readies a record for a new press on <paramref name="current"/>: eligible for click, no delta, not
    /// dragging, drag threshold on, press position and raycast from the current ones; then the selection check.</summary>
    protected void BeginPress(PointerEventData pointerEvent, SceneObject? current)
    {
        pointerEvent.EligibleForClick = true;
        pointerEvent.Delta = Vector2.Zero;
        pointerEvent.Dragging = false;
        pointerEvent.UseDragThreshold = true;
        pointerEvent.PressPosition = pointerEvent.Position;
        pointerEvent.PointerPressRaycast = pointerEvent.PointerCurrentRaycast;
        DeselectIfSelectionChanged(current, pointerEvent);
    }

    /// <summary>Deselects the selected object when a press lands on an object that does not take selection there.</summary>
    protected void DeselectIfSelectionChanged(SceneObject? currentOverGo, BaseEventData pointerEvent)
    {
        SceneObject? selectHandlerGo = ExecuteEvents.GetEventHandler<ISelectHandler>(currentOverGo);
        if (selectHandlerGo != EventSystem.CurrentSelectedObject) EventSystem.SetSelectedGameObject(null, pointerEvent);
    }

    public override string ToString()
    {
        var sb = new System.Text.StringBuilder(GetType().Name).AppendLine();
        foreach (var pointer in m_PointerData) sb.Append("pointer ").Append(pointer.Key).Append(": ").Append(pointer.Value).AppendLine();
        return sb.ToString();
    }
}
