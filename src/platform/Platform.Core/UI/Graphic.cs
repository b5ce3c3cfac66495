using Engine.EventSystems;

namespace Engine;

/// <summary>
/// Base of drawn UI elements. A graphic builds its mesh in local space (around its rect transform's pivot)
/// through a <see cref="VertexHelper"/> in <see cref="OnPopulateMesh"/>; the <see cref="IMeshModifier"/>
/// components on its object rewrite it; the result goes to its <see cref="CanvasRenderer"/>. The material drawn
/// is <see cref="Material"/> passed through the <see cref="IMaterialModifier"/> components
/// (<see cref="MaterialForRendering"/>). Changes mark the graphic dirty (vertices, material, layout) and queue a
/// rebuild with <see cref="CanvasUpdateRegistry"/>, which runs before the frame is drawn; a change of the rect's
/// size or pivot is noticed by the draw pass, which rebuilds the vertices then. Derive and override
/// <see cref="OnPopulateMesh"/>, <see cref="MainTexture"/> or the update methods.
/// </summary>
public abstract class Graphic : Behaviour, ICanvasElement
{
    private static Material? s_defaultMaterial;
    private static Mesh? s_workerMesh;
    private static readonly VertexHelper s_vertexHelper = new();
    private static readonly List<Component> s_components = new();

    private Color _color = Color.White;
    private Material? _material;
    private CanvasRenderer? _canvasRenderer;
    private bool _vertsDirty = true;
    private bool _materialDirty = true;
    // True while the colour is all that changed since the mesh was built; the stamp of the mesh handed over then.
    private bool _recolourOnly;
    private uint _builtStamp;
    private Rect _builtRect;
    private Action? _onDirtyLayout;
    private Action? _onDirtyVertices;
    private Action? _onDirtyMaterial;

    /// <summary>
    /// Raised when a graphic's layout is marked dirty (its preferred sizes may have changed); the layout system
    /// subscribes to queue a layout rebuild of the rect transform.
    /// </summary>
    public static event Action<RectTransform>? LayoutDirtied;

    /// <summary>A shared mesh for code that fills a mesh and hands it to a canvas renderer (which copies it).</summary>
    public static Mesh WorkerMesh => s_workerMesh is { IsDestroyed: false } m ? m : s_workerMesh = new Mesh { Name = "Shared UI Mesh" };

    /// <summary>The default UI material ("UI/Default" shader).</summary>
    public static Material DefaultGraphicMaterial
        => s_defaultMaterial is { IsDestroyed: false } m ? m : s_defaultMaterial = new Material(Shader.Find("UI/Default") ?? Shader.Create("UI/Default")) { Name = "Default UI Material" };

    /// <summary>The vertex colour tint.</summary>
    public virtual Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            bool recolourOnly = !_vertsDirty || _recolourOnly;
            _color = value;
            SetVerticesDirty();
            _recolourOnly = recolourOnly;
        }
    }

    /// <summary>The material set on this graphic, else <see cref="DefaultMaterial"/>.</summary>
    public virtual Material Material
    {
        get => _material ? _material! : DefaultMaterial;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material used without one set (the default UI material).</summary>
    public virtual Material DefaultMaterial => DefaultGraphicMaterial;

    /// <summary><see cref="Material"/> as the material modifiers on this object change it, in component order.</summary>
    public virtual Material MaterialForRendering
    {
        get
        {
            Material m = Material;
            SceneObject.GetComponents(s_components);
            try
            {
                for (int i = 0; i < s_components.Count; i++)
                {
                    if (s_components[i] is not IMaterialModifier mod) continue;
                    if (s_components[i] is Behaviour { Enabled: false }) continue;
                    try { m = mod.GetModifiedMaterial(m) ?? m; }
                    catch (Exception e) { EngineLog.Exception(e); }
                }
            }
            finally
            {
                s_components.Clear();
            }
            return m;
        }
    }

    /// <summary>The texture drawn (white by default).</summary>
    public virtual Texture MainTexture => Texture2D.WhiteTexture;

    /// <summary>Whether pointer hits count on this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Insets of the hit area (left, bottom, right, top; negative grows it).</summary>
    public Vector4 RaycastPadding { get; set; }

    /// <summary>The draw order of the last frame among all UI drawn, -1 when not drawn.</summary>
    public int Depth => CanvasRenderer.AbsoluteDepth;

    public RectTransform RectTransform => Transform as Engine.RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The canvas renderer on this object (added when missing).</summary>
    public CanvasRenderer CanvasRenderer
        => _canvasRenderer ? _canvasRenderer! : _canvasRenderer = SceneObject.GetComponent<CanvasRenderer>() ?? SceneObject.AddComponent<CanvasRenderer>();

    /// <summary>The canvas this graphic draws in, or null.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The screen rectangle the graphic covers (axis-aligned bounds of its corners).</summary>
    public Rect ScreenRect => RectTransform.WorldRect;

    /// <summary>True while queued in the canvas update's graphic queue (kept by <see cref="CanvasUpdateRegistry"/>).</summary>
    internal bool InGraphicQueue { get; set; }

    /// <summary>True for a maskable graphic with masking off (the draw pass reads it without a type test).</summary>
    internal bool IgnoresMasks { get; private protected set; }

    /// <summary>True while a clip rectangle above hides the whole graphic (the draw pass keeps it).</summary>
    internal bool CulledByClip { get; set; }

    /// <summary>True while the vertices wait for a rebuild.</summary>
    public bool IsVerticesDirty => _vertsDirty;

    /// <summary>True while the material waits for a rebuild.</summary>
    public bool IsMaterialDirty => _materialDirty;

    /// <summary>Marks layout, vertices and material dirty.</summary>
    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Tells the layout system that this graphic's sizes may have changed.</summary>
    public virtual void SetLayoutDirty()
    {
        if (!IsActiveAndEnabled) return;
        try { LayoutDirtied?.Invoke(RectTransform); }
        catch (Exception e) { EngineLog.Exception(e); }
        _onDirtyLayout?.Invoke();
    }

    /// <summary>Queues a rebuild of the vertices (it runs before the next frame is drawn).</summary>
    public virtual void SetVerticesDirty()
    {
        _vertsDirty = true;
        _recolourOnly = false;
        if (!IsActiveAndEnabled) return;
        CanvasUpdateRegistry.TryRegisterCanvasElementForGraphicRebuild(this);
        _onDirtyVertices?.Invoke();
    }

    /// <summary>Queues a rebuild of the material (it runs before the next frame is drawn).</summary>
    public virtual void SetMaterialDirty()
    {
        _materialDirty = true;
        if (!IsActiveAndEnabled) return;
        CanvasUpdateRegistry.TryRegisterCanvasElementForGraphicRebuild(this);
        _onDirtyMaterial?.Invoke();
    }

    public void RegisterDirtyLayoutCallback(Action action) => _onDirtyLayout += action;
    public void UnregisterDirtyLayoutCallback(Action action) => _onDirtyLayout -= action;
    public void RegisterDirtyVerticesCallback(Action action) => _onDirtyVertices += action;
    public void UnregisterDirtyVerticesCallback(Action action) => _onDirtyVertices -= action;
    public void RegisterDirtyMaterialCallback(Action action) => _onDirtyMaterial += action;
    public void UnregisterDirtyMaterialCallback(Action action) => _onDirtyMaterial -= action;

    /// <summary>At <see cref="CanvasUpdate.PreRender"/>: rebuilds what is dirty, vertices first.</summary>
    public virtual void Rebuild(CanvasUpdate update)
    {
        if (update != CanvasUpdate.PreRender || !IsActiveAndEnabled) return;
        if (_vertsDirty)
        {
            UpdateGeometry();
            _vertsDirty = false;
        }
        if (_materialDirty)
        {
            UpdateMaterial();
            _materialDirty = false;
        }
    }

    public virtual void LayoutComplete() { }

    public virtual void GraphicUpdateComplete() { }

    /// <summary>Sizes the rect to the graphic's natural size (nothing for a plain graphic).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>
    /// Whether a screen point hits this graphic: inside its rect (less <see cref="RaycastPadding"/>), and accepted
    /// by every <see cref="ICanvasRaycastFilter"/> on its object and above it up to the root canvas; a canvas group
    /// that does not block raycasts lets the point through. Inactive or disabled filters do not count.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return false;
        RectTransform rt = RectTransform;
        if (!rt.ScreenPointToLocalPoint(screenPoint, out Vector2 local)) return false;
        Rect r = rt.Rect;
        Vector4 p = RaycastPadding;
        if (!Rect.MinMaxRect(r.XMin + p.x, r.YMin + p.y, r.XMax - p.z, r.YMax - p.w).Contains(local)) return false;
        bool ignoreGroups = false;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            t.SceneObject.GetComponents(s_components);
            try
            {
                bool stop = false;
                for (int i = 0; i < s_components.Count; i++)
                {
                    Component c = s_components[i];
                    if (c is Behaviour { IsActiveAndEnabled: false }) continue;
                    if (c is CanvasGroup group)
                    {
                        if (ignoreGroups) continue;
                        if (!group.BlocksRaycasts) return false;
                        if (group.IgnoreParentGroups) ignoreGroups = true;
                    }
                    else if (c is ICanvasRaycastFilter filter && !filter.IsRaycastLocationValid(screenPoint, eventCamera!))
                    {
                        return false;
                    }
                    if (c is Canvas canvas && canvas.IsRootCanvas) stop = true;
                }
                if (stop) break;
            }
            finally
            {
                s_components.Clear();
            }
        }
        return true;
    }

    /// <summary>The rect in local space (pixel snapping is not done: UI units are pixels under a root canvas).</summary>
    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>Builds the vertices: <see cref="OnPopulateMesh"/>, then the mesh modifiers, into the canvas renderer.</summary>
    protected virtual void UpdateGeometry()
    {
        CanvasRenderer cr = CanvasRenderer;
        Rect rect = RectTransform.Rect;
        // A change of colour alone recolours the mesh built last in place when nothing else could have changed it
        // (UiDrawBench: a colour tween rebuilds every frame).
        if (_recolourOnly && rect == _builtRect && _builtStamp == cr.MeshStamp && !HasMeshModifier() && RecolourBuiltMesh(cr))
        {
            _recolourOnly = false;
            return;
        }
        _recolourOnly = false;
        VertexHelper vh = s_vertexHelper;
        vh.Clear();
        _builtRect = rect;
        if (_builtRect.width >= 0f && _builtRect.height >= 0f) OnPopulateMesh(vh);
        else vh.Clear();
        if (HasMeshModifier())
        {
            SceneObject.GetComponents(s_components);
            try
            {
                for (int i = 0; i < s_components.Count; i++)
                {
                    if (s_components[i] is not IMeshModifier mod) continue;
                    try { mod.ModifyMesh(vh); }
                    catch (Exception e) { EngineLog.Exception(e); }
                }
            }
            finally
            {
                s_components.Clear();
            }
        }
        vh.MoveInto(cr);
        _builtStamp = cr.MeshStamp;
    }

    /// <summary>
    /// After a change of <see cref="Color"/> alone, with the mesh of the last build still in
    /// <paramref name="renderer"/> and no mesh modifier: gives that mesh the new colour in place when this graphic's
    /// mesh is one colour throughout, answering whether it did (false: the mesh is built again).
    /// </summary>
    private protected virtual bool RecolourBuiltMesh(CanvasRenderer renderer) => false;

    // Most graphics have no mesh modifier: a look at the cached roles spares the copy of the component list
    // (UiDrawBench).
    private bool HasMeshModifier()
    {
        var comps = SceneObject._components;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].CanvasRole & CanvasRole.MeshModifier) != 0 && !comps[i].IsDestroyed) return true;
        return false;
    }

    /// <summary>Hands <see cref="MaterialForRendering"/> and <see cref="MainTexture"/> to the canvas renderer.</summary>
    protected virtual void UpdateMaterial()
    {
        CanvasRenderer cr = CanvasRenderer;
        cr.MaterialCount = 1;
        cr.SetMaterial(MaterialForRendering, 0);
        cr.SetTexture(MainTexture);
    }

    /// <summary>Fills the helper with the graphic's vertices (default: the rect as one quad in <see cref="Color"/>).</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        Rect r = GetPixelAdjustedRect();
        Color32 c = Color;
        vh.Clear();
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0f), c, new Vector4(0f, 0f, 0f, 0f));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0f), c, new Vector4(0f, 1f, 0f, 0f));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0f), c, new Vector4(1f, 1f, 0f, 0f));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0f), c, new Vector4(1f, 0f, 0f, 0f));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>
    /// The rect's size or pivot changed (sent by the rect transform, or noticed by the draw pass): the vertices are
    /// dirty, and the layout too unless layouts are being rebuilt now.
    /// </summary>
    protected internal override void OnRectTransformDimensionsChange()
    {
        SetVerticesDirty();
        if (!CanvasUpdateRegistry.IsRebuildingLayout()) SetLayoutDirty();
    }

    /// <summary>Draw pass: makes the mesh current (rect change, pending marks) before it is read.</summary>
    internal void PrepareForDraw(Rect rect)
    {
        if (rect != _builtRect && !_vertsDirty) OnRectTransformDimensionsChange();
        if (_vertsDirty || _materialDirty)
        {
            try { Rebuild(CanvasUpdate.PreRender); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    protected internal override void OnCreated()
    {
        if (Transform is not Engine.RectTransform) SceneObject.AddComponent<RectTransform>();
        _ = CanvasRenderer;
    }

    protected internal override void OnEnabled()
    {
        SetAllDirty();
    }

    protected internal override void OnDisabled()
    {
        CanvasUpdateRegistry.DisableCanvasElementForRebuild(this);
        if (_canvasRenderer) _canvasRenderer!.Clear();
        _vertsDirty = _materialDirty = true;
        _recolourOnly = false;
        try { LayoutDirtied?.Invoke(RectTransform); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    protected internal override void OnDestroyed()
    {
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
    }
}
