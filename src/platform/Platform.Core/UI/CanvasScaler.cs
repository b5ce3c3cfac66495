namespace Engine;

/// <summary>
/// Sets the scale factor of the canvas on its object every frame. Constant pixel size: <see cref="ScaleFactor"/>.
/// Scale with screen size: the screen against <see cref="ReferenceResolution"/>, matched on width, height or a
/// blend of both (<see cref="MatchWidthOrHeight"/> 0 width .. 1 height, blended on a log scale), or expanded
/// (smaller ratio) or shrunk (larger ratio). Constant physical size: screen dpi (or
/// <see cref="FallbackScreenDpi"/>) over <see cref="DefaultSpriteDpi"/>. Derive to fit the screen otherwise
/// (override <see cref="Handle"/> or one of its steps).
/// </summary>
public class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }

    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    private Canvas? _canvas;

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    public float MatchWidthOrHeight { get; set; }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public float FallbackScreenDpi { get; set; } = 96f;

    public float DefaultSpriteDpi { get; set; } = 96f;

    /// <summary>The canvas on this object.</summary>
    protected Canvas? Canvas => _canvas ? _canvas : _canvas = GetComponent<Canvas>();

    protected internal override void OnEnabled() => Handle();

    protected internal override void OnUpdate() => Handle();

    protected internal override void OnDisabled() => SetScaleFactor(1f);

    /// <summary>Works out and applies the scale factor of a root canvas.</summary>
    protected virtual void Handle()
    {
        if (Canvas is not { } c || !c.IsRootCanvas) return;
        switch (UiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize: HandleScaleWithScreenSize(); break;
            case ScaleMode.ConstantPhysicalSize: HandleConstantPhysicalSize(); break;
            default: HandleConstantPixelSize(); break;
        }
        c.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }

    protected virtual void HandleConstantPixelSize() => SetScaleFactor(ScaleFactor);

    protected virtual void HandleScaleWithScreenSize()
    {
        Vector2 screen = new(Screen.Width, Screen.Height);
        Vector2 reference = ReferenceResolution;
        if (reference.x <= 0f || reference.y <= 0f || screen.x <= 0f || screen.y <= 0f)
        {
            SetScaleFactor(1f);
            return;
        }
        float sx = screen.x / reference.x, sy = screen.y / reference.y;
        float scale = MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(sx), MathF.Log2(sy), Mathf.Clamp01(MatchWidthOrHeight))),
        };
        SetScaleFactor(scale);
    }

    protected virtual void HandleConstantPhysicalSize()
    {
        float dpi = Screen.Dpi > 0f ? Screen.Dpi : FallbackScreenDpi;
        SetScaleFactor(dpi / MathF.Max(1f, DefaultSpriteDpi));
    }

    protected void SetScaleFactor(float scaleFactor)
    {
        if (Canvas is { } c) c.ScaleFactor = scaleFactor;
    }
}
