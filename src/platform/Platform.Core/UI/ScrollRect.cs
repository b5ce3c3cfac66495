/*
 * Scrolls by changing the content's anchored position. Drag and wheel handlers move it at once,
 * and OnLateUpdate then does the work that needs time: spring back, coasting, measuring the drag
 * speed and raising OnValueChanged. ContentBounds measures content and view in one space;
 * CalculateOffset builds on it to find the correction at the edges, and the normalized getters and
 * setters use it to convert between position and fraction. A drag needs OnBeginDrag first, since
 * OnDrag works from the start positions stored there.
 */
using Engine.EventSystems;

namespace Engine;

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle when none) by dragging and by the
/// scroll wheel, horizontally and/or vertically, with inertia after a drag and elastic or clamped edges.
/// <see cref="NormalizedPosition"/> is 0 at the bottom-left end of the content and 1 at the top-right end.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollRectMovementType MovementType = ScrollRectMovementType.Elastic;
    /// <summary>Seconds-like stiffness of the spring back at the edges (elastic only).</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>The share of the speed kept after one second.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Pixels moved per unit of scroll wheel.</summary>
    public float ScrollSensitivity = 1f;

    [NonSerialized] private Vector2 _pointerStartLocal;
    [NonSerialized] private Vector2 _contentStartPosition;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private Vector2 _velocity;
    /// <summary>
    /// Content position at the end of the last OnLateUpdate; it serves both the drag speed and the
    /// detection of changes, and means nothing until _hasPrev is set.
    /// </summary>
    [NonSerialized] private Vector2 _prevPosition;
    [NonSerialized] private bool _hasPrev;
    /// <summary>
    /// Scratch space that each ContentBounds call overwrites, which avoids an allocation per frame.
    /// </summary>
    [NonSerialized] private readonly Vector3[] _corners = new Vector3[4];

    public ScrollRectEvent OnValueChanged { get; } = new();

    /// <summary>Content speed in pixels per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    private RectTransform? ViewRect => Viewport is not null && Viewport ? Viewport : Transform as RectTransform;

    public void StopMovement() => _velocity = Vector2.Zero;

    protected internal override void OnEnabled() => EventSystems.EventSystem.EnsureExists();

    protected internal override void OnDisabled()
    {
        // Ends the drag too, so after enabling again OnDrag does nothing until a new OnBeginDrag.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    private bool ContentBounds(out Rect content, out Rect view)
    {
        content = view = default;
        if (Content is null || !Content || ViewRect is not { } vr) return false;
        view = vr.Rect;
        Content.GetWorldCorners(_corners);
        Vector2 min = new(float.MaxValue, float.MaxValue), max = new(float.MinValue, float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // Taking the bounds of all four corners in view space also covers content that is
            // scaled or rotated against the view.
            Vector3 p = vr.InverseTransformPoint(_corners[i]);
            min = Vector2.Min(min, new Vector2(p.x, p.y));
            max = Vector2.Max(max, new Vector2(p.x, p.y));
        }
        // A content smaller than the view keeps its place relative to its pivot.
        Vector2 size = max - min;
        Vector2 pivot = Content.Pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            // Pads small content to the view's size, so callers can rely on content at least as
            // large as the view. With a view of 100, content of 60 and pivot 1, min drops by 40
            // and max stays, which makes the top or right edge the resting edge; pivot 0.5 adds 20
            // on each side and centres it.
            float excess = view.Size[axis] - size[axis];
            if (excess > 0f)
            {
                min[axis] -= excess * pivot[axis];
                max[axis] += excess * (1f - pivot[axis]);
            }
        }
        content = Rect.MinMaxRect(min.x, min.y, max.x, max.y);
        return true;
    }

    /// <summary>How far the content lies past the view's edges when moved by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // The result is the correction to add, not the overshoot: with a view of 0..100 and
        // content at 20..320, x is 0 - 20 = -20. It is zero when unrestricted or without content.
        if (MovementType == ScrollRectMovementType.Unrestricted || !ContentBounds(out Rect content, out Rect view)) return Vector2.Zero;
        Vector2 offset = Vector2.Zero;
        Vector2 min = content.Min + delta, max = content.Max + delta;
        if (Horizontal)
        {
            if (min.x > view.XMin) offset.x = view.XMin - min.x;
            else if (max.x < view.XMax) offset.x = view.XMax - max.x;
        }
        if (Vertical)
        {
            if (max.y < view.YMax) offset.y = view.YMax - max.y;
            else if (min.y > view.YMin) offset.y = view.YMin - min.y;
        }
        return offset;
    }

    /// <summary>
    /// Damps an overshoot so that it approaches but does not reach viewSize, keeping its sign. An
    /// overshoot of 100 in a view of 200 gives (1 - 1 / 1.275) * 200, about 43.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (Mathf.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * Mathf.Sign(overStretching);

    /// <summary>
    /// Drag, wheel and OnLateUpdate move the content through here, so a disabled axis keeps its
    /// position whatever they computed. SetNormalized writes directly and is not held by those
    /// flags.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null) return;
        if (!Horizontal) position.x = Content.AnchoredPosition.x;
        if (!Vertical) position.y = Content.AnchoredPosition.y;
        if (position != Content.AnchoredPosition) Content.AnchoredPosition = position;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // A press stops coasting content even if no drag follows.
        if (eventData.Button == InputButton.Left) _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || Content is null || ViewRect is not { } vr) return;
        // Measured in the view's space, which stays still while the content moves under the
        // pointer.
        vr.ScreenPointToLocalPoint(eventData.Position, out _pointerStartLocal);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != InputButton.Left || !IsActiveAndEnabled || Content is null || ViewRect is not { } vr) return;
        if (!vr.ScreenPointToLocalPoint(eventData.Position, out Vector2 local)) return;
        // Computed from the start of the drag rather than from the last event, so edge damping
        // does not add up and the content follows the pointer back exactly.
        Vector2 position = _contentStartPosition + (local - _pointerStartLocal);
        Vector2 offset = CalculateOffset(position - Content.AnchoredPosition);
        // This puts the content on the edge; the elastic step below then lets it go past again by
        // the damped amount, against the sign of offset.
        position += offset;
        if (MovementType == ScrollRectMovementType.Elastic)
        {
            Rect view = vr.Rect;
            if (offset.x != 0f) position.x -= RubberDelta(offset.x, view.width);
            if (offset.y != 0f) position.y -= RubberDelta(offset.y, view.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left) _dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        Vector2 delta = data.ScrollDelta;
        // Wheel up shows what lies above: the content moves down.
        delta.y *= -1f;
        // With one axis enabled, the stronger wheel axis drives it, so a sideways wheel still
        // scrolls a vertical list.
        if (Vertical && !Horizontal)
        {
            if (Mathf.Abs(delta.x) > Mathf.Abs(delta.y)) delta.y = delta.x;
            delta.x = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (Mathf.Abs(delta.y) > Mathf.Abs(delta.x)) delta.x = delta.y;
            delta.y = 0f;
        }
        // One wheel unit at sensitivity 1 moves the content by 30. Only Clamped is corrected here;
        // an elastic overshoot is left for OnLateUpdate to pull back.
        Vector2 position = Content.AnchoredPosition + delta * ScrollSensitivity * 30f;
        if (MovementType == ScrollRectMovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    protected internal override void OnLateUpdate()
    {
        if (Content is null || !Content) return;
        float dt = Time.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            Vector2 position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                if (MovementType == ScrollRectMovementType.Elastic && offset[axis] != 0f)
                {
                    float speed = _velocity[axis];
                    // The share of the overshoot removed this frame: dt 0.02 with Elasticity 0.1
                    // gives 0.2, so 40 past the edge becomes 32. Zero or negative elasticity
                    // returns at once.
                    float smooth = Elasticity <= 0f ? 1f : Mathf.Clamp01(dt / Elasticity);
                    position[axis] += offset[axis] * smooth;
                    // Speed is not applied while past the edge; it is halved each frame so that
                    // little is left after the return.
                    _velocity[axis] = Mathf.Abs(offset[axis]) < 0.5f ? 0f : speed * 0.5f;
                    // Covers the rest once it is under half a unit, as a fractional step alone
                    // would keep creeping towards the edge.
                    if (Mathf.Abs(offset[axis] * (1f - smooth)) < 0.5f) position[axis] += offset[axis] * (1f - smooth);
                }
                else if (Inertia)
                {
                    // Raising to dt makes the decay independent of frame rate: at 0.135, a speed
                    // of 1000 falls to 135 after one second, however many frames that takes. Below
                    // 1 it is cut to zero so the motion ends.
                    _velocity[axis] *= Mathf.Pow(DecelerationRate, dt);
                    if (Mathf.Abs(_velocity[axis]) < 1f) _velocity[axis] = 0f;
                    position[axis] += _velocity[axis] * dt;
                }
                else
                {
                    _velocity[axis] = 0f;
                }
            }
            if (MovementType == ScrollRectMovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0f && _hasPrev)
        {
            // Must run before _prevPosition is updated below. Blending smooths jumps between
            // frames, and holding the pointer still feeds in zeros, so a release after a pause
            // does not fling the content.
            Vector2 newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, dt * 10f);
        }
        if (!_hasPrev || Content.AnchoredPosition != _prevPosition)
        {
            // The first pass only records the position and raises nothing. Since _prevPosition is
            // read after the call, a listener that moves the content does not cause another event
            // next frame.
            if (_hasPrev) OnValueChanged.Invoke(NormalizedPosition);
            _prevPosition = Content.AnchoredPosition;
            _hasPrev = true;
        }
    }

    /// <summary>The scroll position, 0..1 on each axis (0 where the content fits the view).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.x, 0);
            SetNormalized(value.y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        if (!ContentBounds(out Rect content, out Rect view)) return 0f;
        float hidden = content.Size[axis] - view.Size[axis];
        // Nothing is hidden, so there is no range to divide by; the answer is just which end the
        // padded content leans to.
        if (hidden <= 0f) return view.Min[axis] > content.Min[axis] ? 1f : 0f;
        // With a view of 0..100 and content at -200..100, 200 is hidden and the result is 200 /
        // 200 = 1. It is not clamped, so an elastic overshoot gives values outside 0..1.
        return (view.Min[axis] - content.Min[axis]) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null || !ContentBounds(out Rect content, out Rect view)) return;
        float hidden = content.Size[axis] - view.Size[axis];
        // Inverse of GetNormalized: with 200 hidden and a view starting at 0, a value of 0.5 wants
        // the content to start at -100. Values outside 0..1 are not clamped.
        float wantedMin = view.Min[axis] - value * hidden;
        float delta = wantedMin - content.Min[axis];
        if (Mathf.Abs(delta) <= 0.01f) return;
        Vector2 position = Content.AnchoredPosition;
        position[axis] += delta;
        Content.AnchoredPosition = position;
        // Stops coasting on this axis, which would otherwise carry the content away from the
        // requested position.
        _velocity[axis] = 0f;
    }
}
