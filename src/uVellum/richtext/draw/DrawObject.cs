using Engine;

namespace QON;

/// <summary>Plain mesh holder and base of every draw object; it covers its parent exactly.</summary>
public class DrawObject : Behaviour, Draw
{
    protected RectTransform m_RectTransform;
    protected CanvasRenderer m_CanvasRenderer;
    protected Material m_Material;
    protected Texture m_Texture;
    private long _key;

    public virtual DrawType type => DrawType.Default;

    // Set while idle after holding a mesh past DrawFactory.MaxIdleVertices: its storage is worth giving back.
    internal bool heldBigMesh;

    public virtual long key { get => _key; set => _key = value; }

    public virtual Material srcMat { get => m_Material; set => m_Material = value; }

    public virtual Texture texture { get => m_Texture; set => m_Texture = value; }

    public virtual CanvasRenderer canvasRenderer => m_CanvasRenderer;

    public virtual RectTransform rectTransform => m_RectTransform;

    protected override void OnCreated()
    {
        m_CanvasRenderer = GetOrAddComponent<CanvasRenderer>();
        m_RectTransform = Transform as RectTransform;
        Init();
    }

    /// <summary>Puts the class's effects into their slots; called once at creation.</summary>
    protected virtual void Init() { }

    public virtual void OnInit()
    {
        Enabled = true;
        UpdateRect(Vector2.Zero);
    }

    protected override void OnEnabled() => UpdateRect(Vector2.Zero);

    protected override void OnFirstRun() => UpdateRect(Vector2.Zero);

    protected override void OnDisabled() => m_CanvasRenderer?.Clear();

    /// <summary>A new parent: cover it while active and enabled.</summary>
    protected override void OnTransformParentChanged()
    {
        if (IsActiveAndEnabled)
            UpdateRect(Vector2.Zero);
    }

    protected void UpdateRect(Vector2 offset) => Tools.UpdateRect(m_RectTransform, offset);

    public virtual void UpdateSelf(float deltaTime) { }

    /// <summary>The canvas renderer takes the mesh's content, leaving it empty.</summary>
    public virtual void FillMesh(Mesh mesh) => m_CanvasRenderer?.TakeMesh(mesh);

    public virtual void UpdateMaterial(Material mat)
    {
        if (m_CanvasRenderer == null)
            return;
        m_CanvasRenderer.MaterialCount = 1;
        m_CanvasRenderer.SetMaterial(mat, 0);
        m_CanvasRenderer.SetTexture(m_Texture);
    }

    public virtual void Release()
    {
        m_Material = null;
        m_Texture = null;
        _key = 0;
        m_CanvasRenderer?.Clear();
    }

    public virtual void DestroySelf()
    {
        if (SceneObject != null)
            Tools.Destroy(SceneObject);
    }
}
