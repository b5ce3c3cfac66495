namespace Engine.EventSystems;

/// <summary>
/// The record of one pointer (a mouse button or a finger), kept by the input module from frame to frame: where it
/// is, what it entered, pressed and drags, and its click count.
/// </summary>
public class PointerEventData : BaseEventData
{
    private SceneObject? _pointerPress;

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>The object the pointer is over (that received the enter event).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that received the press (or the click receiver found when none took the press).</summary>
    public SceneObject? PointerPress
    {
        get => _pointerPress;
        set
        {
            if (_pointerPress == value) return;
            LastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    /// <summary>The press target before the current one (for counting clicks).</summary>
    public SceneObject? LastPress { get; private set; }

    /// <summary>The object hit at the press, whether or not it takes presses.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that receives drag events.</summary>
    public SceneObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast;
    public RaycastResult PointerPressRaycast;

    /// <summary>Objects that received the enter event and no exit yet (the entered object and its ancestors).</summary>
    public List<SceneObject> Hovered { get; } = new();

    public bool EligibleForClick { get; set; }
    public int PointerId { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }
    public int ClickCount { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public bool UseDragThreshold { get; set; } = true;
    public bool Dragging { get; set; }
    public InputButton Button { get; set; }

    public bool IsPointerMoving() => Delta.SqrMagnitude > 0f;

    public bool IsScrolling() => ScrollDelta.SqrMagnitude > 0f;

    /// <summary>The camera of the current raycast's module, or of the press raycast's.</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public override string ToString()
        => $"Position: {Position}, delta: {Delta}, eligibleForClick: {EligibleForClick}, pointerEnter: {PointerEnter?.Name}, "
         + $"pointerPress: {PointerPress?.Name}, pointerDrag: {PointerDrag?.Name}, dragging: {Dragging}, clickCount: {ClickCount}";
}
