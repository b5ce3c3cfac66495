/*
 * Keeps one number within a range and mirrors it into the anchors of a fill and a handle and into
 * an image's fill amount. Value changes from code, pointer and navigation end in Set, which
 * clamps, stores, redraws and then notifies. Pointer and navigation input work in the 0..1 space
 * of NormalizedValue, so they don't depend on the range. A press must come before a drag, because
 * it sets the grab offset that later drag events subtract.
 */
using Engine.EventSystems;

namespace Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0 and 1 by default), shown by a fill and a
/// handle and set by pressing or dragging along the slider, or by navigation along its axis. The fill is
/// <see cref="FillRect"/> (its anchors stretched to the value) and/or the <see cref="Fill"/> image (its fill
/// amount); without either set, the slider takes the image of its child object named "Fill" (the first found,
/// inactive ones included).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    /// <summary>
    /// Distance from the handle's centre to the point where it was grabbed, rewritten by each
    /// accepted press and zero when the press missed the handle.
    /// </summary>
    [NonSerialized] private Vector2 _offset;

    /// <summary>The image that shows the value by its fill amount; usually a filled image.</summary>
    public Image? Fill;

    /// <summary>The rectangle stretched from the start to the value.</summary>
    public RectTransform? FillRect;

    /// <summary>The rectangle placed at the value.</summary>
    public RectTransform? HandleRect;

    public SliderEvent OnValueChanged { get; } = new();

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    public float MinValue
    {
        get => _minValue;
        // Running the stored value through Set again clamps it to the new range, so moving a bound
        // can itself raise OnValueChanged.
        set { _minValue = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; Set(_value, true); }
    }

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => _wholeNumbers ? Mathf.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // A range of no width reads as 0, which puts fill and handle at the start.
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, Value);
        set => Value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    /// <summary>
    /// Fill and handle still move; only the event is held back.
    /// </summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    protected internal override void OnCreated()
    {
        base.OnCreated();
        UpdateVisuals();
    }

    private float ClampValue(float input)
    {
        // The bounds may be given in either order: with MinValue 10 and MaxValue 0, an input of 12
        // becomes 10.
        float v = Mathf.Clamp(input, Mathf.Min(_minValue, _maxValue), Mathf.Max(_minValue, _maxValue));
        return _wholeNumbers ? Mathf.Round(v) : v;
    }

    private void Set(float input, bool sendCallback)
    {
        float newValue = ClampValue(input);
        bool changed = _value != newValue;
        _value = newValue;
        // Redraws even when the value is unchanged, since a new range moves it: 5 is at 0.5 of
        // 0..10 but at 0.25 of 0..20. Listeners run last and so see the stored value and updated
        // visuals.
        UpdateVisuals();
        if (changed && sendCallback) OnValueChanged.Invoke(newValue);
    }

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool ReverseValue => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (ResolveFill() is { } fill) fill.FillAmount = n;
        if (FillRect is not null && FillRect)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // A reversed fill grows from the far end: RightToLeft at 0.25 spans x anchors 0.75 to
            // 1.
            if (ReverseValue) min[Axis] = 1f - n;
            else max[Axis] = n;
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null && HandleRect)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = ReverseValue ? 1f - n : n;
            // Equal anchors pin the handle to one point along the axis, while across it the
            // anchors stay at 0 and 1.
            min[Axis] = at;
            max[Axis] = at;
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private Image? ResolveFill()
    {
        if (Fill) return Fill;
        // An assigned FillRect turns off the search by name. A failed search isn't remembered, so
        // a child added later is found at the next redraw.
        if (FillRect is not null || IsDestroyed || SceneObject is null) return null;
        foreach (var image in SceneObject.GetComponentsInChildren<Image>(true))
        {
            if (image.SceneObject.Name == "Fill")
            {
                Fill = image;
                return image;
            }
        }
        return null;
    }

    private RectTransform? ClickRect
    {
        get
        {
            // The handle's anchors are fractions of its parent, so measuring the pointer in that
            // parent makes both agree.
            if (HandleRect is not null && HandleRect && HandleRect.Parent is RectTransform hp) return hp;
            if (FillRect is not null && FillRect && FillRect.Parent is RectTransform fp) return fp;
            return Transform as RectTransform;
        }
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        if (ClickRect is not { } clickRect) return;
        Rect r = clickRect.Rect;
        float size = r.Size[Axis];
        // An empty rect would mean dividing by zero below, so the value is left alone.
        if (size <= 0f || !clickRect.ScreenPointToLocalPoint(eventData.Position, out Vector2 local)) return;
        local -= r.Position;
        // With a width of 200, a pointer 160 from the rect's edge and a grab offset of 10, this
        // gives 150 / 200 = 0.75, which becomes 0.25 when reversed.
        float v = Mathf.Clamp01((local - _offset)[Axis] / size);
        NormalizedValue = ReverseValue ? 1f - v : v;
    }

    private bool MayDrag(PointerEventData eventData) => IsActiveAndEnabled && IsInteractable() && eventData.Button == InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        if (HandleRect is not null && HandleRect && HandleRect.ContainsScreenPoint(eventData.Position)
            && HandleRect.ScreenPointToLocalPoint(eventData.Position, out Vector2 inHandle))
        {
            // Grabbing the handle leaves the value as it is and only records the offset, so the
            // handle doesn't jump to centre on the pointer. A press elsewhere moves the value
            // there at once.
            _offset = inHandle - HandleRect.Rect.Center;
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        // Whole numbers step by one unit, so a range of 0..5 gives 0.2; the lower limit of 1
        // avoids dividing by zero. Otherwise a step is a tenth of the range.
        float step = _wholeNumbers ? 1f / Mathf.Max(1f, Mathf.Abs(_maxValue - _minValue)) : 0.1f;
        bool horizontal = Axis == 0;
        switch (eventData.MoveDir)
        {
            // A selectable neighbour in the pressed direction takes precedence: the case then
            // fails and the default branch passes the move to the base class, as it does for moves
            // across the slider's axis.
            case MoveDirection.Left when horizontal && FindSelectableOnLeft() is null:
                NormalizedValue += ReverseValue ? step : -step;
                break;
            case MoveDirection.Right when horizontal && FindSelectableOnRight() is null:
                NormalizedValue += ReverseValue ? -step : step;
                break;
            case MoveDirection.Up when !horizontal && FindSelectableOnUp() is null:
                NormalizedValue += ReverseValue ? -step : step;
                break;
            case MoveDirection.Down when !horizontal && FindSelectableOnDown() is null:
                NormalizedValue += ReverseValue ? step : -step;
                break;
            default:
                base.OnMove(eventData);
                break;
        }
    }
}
