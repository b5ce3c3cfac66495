namespace Engine;

/// <summary>
/// A clickable rect: <see cref="OnClick"/> fires when the left mouse button (or the first touch) is pressed and
/// then released inside the rect while the button is interactable.
/// </summary>
public sealed class Button : Behaviour
{
    private bool _pressed;

    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the button (optional).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>True between a press inside the rect and its release.</summary>
    public bool IsPressed => _pressed;

    protected internal override void OnCreated()
    {
        if (Transform is not RectTransform) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnDisabled() => _pressed = false;

    protected internal override void OnUpdate()
    {
        if (!Interactable)
        {
            _pressed = false;
            return;
        }
        if (Transform is not RectTransform rt) return;
        Vector2 point;
        bool down, up;
        if (Input.TouchCount > 0)
        {
            Touch t = Input.GetTouch(0);
            point = t.Position;
            down = t.Phase == TouchPhase.Began;
            up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        }
        else
        {
            point = Input.MousePosition;
            down = Input.GetMouseButtonDown(0);
            up = Input.GetMouseButtonUp(0);
        }
        if (down && rt.ContainsScreenPoint(point)) _pressed = true;
        if (up)
        {
            bool click = _pressed && rt.ContainsScreenPoint(point);
            _pressed = false;
            if (click) OnClick.Invoke();
        }
    }
}
