namespace Engine;

/// <summary>
/// Root of UI drawing. A root canvas fills the screen: it drives its rect transform so that its size is the
/// screen divided by <see cref="ScaleFactor"/> and its scale is the scale factor, so its world units are screen
/// pixels (y up, origin bottom-left) and its children lay out in scaled UI units. Each frame, after the canvas
/// update (<see cref="CanvasUpdateRegistry"/>), the draw pass walks the enabled root canvases by
/// <see cref="SortingOrder"/> (then by enabling order) and draws their graphics depth first, parents before
/// children, batching consecutive meshes that share material, texture, clip and stencil into one draw. A canvas
/// below another canvas is drawn as part of its parent's walk. A world-space root canvas keeps its own placement
/// and is projected through <see cref="WorldCamera"/> (else the main camera; without either it is not drawn);
/// a camera-space canvas draws like an overlay.
/// </summary>
public partial class Canvas : Behaviour
{
    private static readonly List<Canvas> s_canvases = new();
    private static bool s_sortDirty;
    private int _sortingOrder;
    private float _scaleFactor = 1f;

    /// <summary>Raised before the canvases are updated and drawn each frame.</summary>
    public static event Action? WillRenderCanvases;

    /// <summary>Draw order among root canvases; higher draws later (on top).</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; s_sortDirty = true; }
    }

    /// <summary>UI units to pixels of a root canvas (its children lay out in units; drawn scaled to pixels).</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas || RootCanvas is not { } root ? _scaleFactor : root.ScaleFactor;
        set => _scaleFactor = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera-space or world-space canvas (world space: the camera it is seen through).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Extra vertex channels that custom shaders of this canvas read.</summary>
    public AdditionalCanvasShaderChannels AdditionalShaderChannels { get; set; }

    public bool OverrideSorting { get; set; }

    public bool PixelPerfect { get; set; }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas => Transform.Parent is null || Transform.Parent.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The outermost canvas this one is in (itself when root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } p) c = p;
            return c;
        }
    }

    /// <summary>The canvases that draw, in order.</summary>
    internal static IReadOnlyList<Canvas> All => s_canvases;

    /// <summary>This canvas's place in the drawing order of canvases (-1 while it is not drawn).</summary>
    public int RenderOrder => s_canvases.IndexOf(this);

    /// <summary>The default UI material.</summary>
    public static Material GetDefaultCanvasMaterial() => Graphic.DefaultGraphicMaterial;

    /// <summary>Runs the canvas update now (layouts and graphics queued), as the frame does before drawing.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdateRegistry.PerformUpdate();

    protected internal override void OnCreated()
    {
        SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnabled()
    {
        s_canvases.Add(this);
        s_sortDirty = true;
        FitScreen();
    }

    protected internal override void OnDisabled()
    {
        s_canvases.Remove(this);
    }

    /// <summary>Makes a root canvas's rect cover the screen at its scale factor.</summary>
    internal void FitScreen()
    {
        if (RenderMode == RenderMode.WorldSpace || !IsRootCanvas || Transform is not RectTransform rt) return;
        float s = _scaleFactor;
        float w = Screen.Width / s, h = Screen.Height / s;
        var scale = new Vector3(s, s, 1f);
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        if (rt.SizeDelta.x == w && rt.SizeDelta.y == h && rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.Zero
            && rt.AnchoredPosition == centre && rt.LocalScale == scale && rt.Pivot == new Vector2(0.5f, 0.5f)) return;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = centre;
        rt.LocalScale = scale;
        rt.LocalRotation = Quaternion.Identity;
    }

    internal static void ResetRegistry()
    {
        s_canvases.Clear();
        s_sortDirty = false;
        CanvasUpdateRegistry.Reset();
        Text.ResetTracking();
    }

    /// <summary>The frame's UI: canvas update hooks, queued rebuilds, then the draw pass.</summary>
    internal static void UpdateAndDrawAll(IRenderer renderer)
    {
        try { WillRenderCanvases?.Invoke(); }
        catch (Exception e) { EngineLog.Exception(e); }
        for (int i = 0; i < s_canvases.Count; i++)
            if (s_canvases[i].IsRootCanvas && s_canvases[i].RenderMode != RenderMode.WorldSpace) s_canvases[i].FitScreen();
        CanvasUpdateRegistry.PerformUpdate();
        DrawAll(renderer);
    }

    private static void SortCanvases()
    {
        if (!s_sortDirty) return;
        // Stable insertion sort: no allocation, and the list is short and nearly sorted.
        for (int i = 1; i < s_canvases.Count; i++)
        {
            Canvas c = s_canvases[i];
            int j = i - 1;
            while (j >= 0 && s_canvases[j]._sortingOrder > c._sortingOrder)
            {
                s_canvases[j + 1] = s_canvases[j];
                j--;
            }
            s_canvases[j + 1] = c;
        }
        s_sortDirty = false;
    }
}
