namespace Engine;

/// <summary>
/// Base of drawn UI elements: a colour and a rect transform (added when missing). Drawn by the canvas draw pass
/// when active and enabled.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public Material? Material { get; set; }

    /// <summary>Whether pointer hits count on this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => Transform as Engine.RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The canvas this graphic draws in, or null.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    protected internal override void OnCreated()
    {
        if (Transform is not Engine.RectTransform) SceneObject.AddComponent<RectTransform>();
    }

    /// <summary>Issues this graphic's draw calls (screen pixels, y up).</summary>
    protected internal abstract void Draw(IRenderer renderer);

    /// <summary>The screen rectangle the graphic covers (axis-aligned bounds of its corners).</summary>
    public Rect ScreenRect => RectTransform.WorldRect;
}
