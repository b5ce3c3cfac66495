using Engine;

namespace QON;

public partial class SymbolText
{
    private readonly List<Draw> m_UsedDraws = new();

    /// <summary>The draw objects obtained since the draws were last freed, in order of request.</summary>
    public IReadOnlyList<Draw> UsedDraws => m_UsedDraws;

    public Draw GetDraw(DrawType type, long key, Action<Draw, object> onCreate, object para)
    {
        foreach (Draw d in m_UsedDraws)
            if (d.type == type && d.key == key)
                return d;
        if (SceneObject == null)
            return null;
        Draw draw = DrawFactory.Create(SceneObject, type);
        if (draw == null)
            return null;
        draw.key = key;
        m_UsedDraws.Add(draw);
        onCreate?.Invoke(draw, para);
        return draw;
    }

    /// <summary>Gives every used draw object back to its pool.</summary>
    public void FreeDraws()
    {
        CanvasRenderer biggest = null;
        int most = 0;
        foreach (Draw d in m_UsedDraws)
        {
            if (d == null)
                continue;
            CanvasRenderer cr = d.canvasRenderer;
            if (cr != null && cr.VertexCount > most)
                (biggest, most) = (cr, cr.VertexCount);
            DrawFactory.Free(d);
        }
        m_UsedDraws.Clear();
        // The shared buffer takes over the freed storage that the last frame drew most from: the next build
        // writes memory still in the cache instead of storage untouched for frames (RichTextShadowBench).
        if (biggest != null && EngineObject.IsAlive(biggest))
            biggest.TradeEmptyStorage(s_vertices);
    }

    /// <summary>Destroys draw objects left under this object (by a copy of it).</summary>
    public void DestroyDrawChild()
    {
        List<SceneObject> list = ListPool<SceneObject>.Get();
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            if (child.GetComponent<Draw>() != null)
                list.Add(child);
        }
        foreach (SceneObject so in list)
            Destroy(so);
        ListPool<SceneObject>.Release(list);
    }

    /// <summary>Hands every used draw object the material after this object's material modifiers.</summary>
    protected override void UpdateMaterial()
    {
        if (!IsActiveAndEnabled || m_UsedDraws.Count == 0)
            return;
        List<IMaterialModifier> modifiers = ListPool<IMaterialModifier>.Get();
        GetComponents(modifiers);
        foreach (Draw d in m_UsedDraws)
        {
            d.srcMat ??= Material;
            Material m = d.srcMat;
            foreach (IMaterialModifier mod in modifiers)
                if (mod is not Behaviour { Enabled: false })
                    m = mod.GetModifiedMaterial(m) ?? m;
            d.UpdateMaterial(m);
        }
        ListPool<IMaterialModifier>.Release(modifiers);
    }

    /// <summary>Blinking, movement, growing lines and cartoons advance once per frame.</summary>
    protected override void OnLateUpdate()
    {
        float dt = Time.DeltaTime;
        foreach (Draw d in m_UsedDraws)
            d.UpdateSelf(dt);
    }
}
