using Engine;

namespace QON;

/// <summary>
/// A child mesh holder of its own: one mesh, one material and one texture through its canvas renderer, covering its
/// parent rectangle.
/// </summary>
public class RenderObject : Behaviour
{
    public RectTransform rect;
    public CanvasRenderer m_CanvasRender;

    /// <summary>The object's canvas renderer (added when missing), looked up once.</summary>
    public CanvasRenderer canvasRenderer
    {
        get
        {
            if (!EngineObject.IsAlive(m_CanvasRender))
                m_CanvasRender = GetOrAddComponent<CanvasRenderer>();
            return m_CanvasRender;
        }
    }

    /// <summary>The canvas renderer takes a copy of <paramref name="mesh"/>.</summary>
    public void FillMesh(Mesh mesh) => canvasRenderer.SetMesh(mesh);

    /// <summary>One material slot holding <paramref name="material"/>, drawn with <paramref name="texture"/>.</summary>
    public void UpdateMaterial(Material material, Texture texture)
    {
        CanvasRenderer cr = canvasRenderer;
        cr.MaterialCount = 1;
        cr.SetMaterial(material, 0);
        cr.SetTexture(texture);
    }

    /// <summary>Takes the parent's pivot and stretches over the whole parent; nothing without a parent rectangle.</summary>
    public void UpdateRect()
    {
        if (!EngineObject.IsAlive(rect))
            rect = Transform as RectTransform;
        if (rect == null || rect.Parent is not RectTransform parent)
            return;
        rect.Pivot = parent.Pivot;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    protected override void OnFirstRun() => UpdateRect();

    /// <summary>Follows a new parent only while not active and enabled.</summary>
    protected override void OnTransformParentChanged()
    {
        if (!IsActiveAndEnabled)
            UpdateRect();
    }

    protected override void OnDisabled()
    {
        CanvasRenderer cr = EngineObject.IsAlive(m_CanvasRender) ? m_CanvasRender : GetComponent<CanvasRenderer>();
        cr?.Clear();
    }
}
