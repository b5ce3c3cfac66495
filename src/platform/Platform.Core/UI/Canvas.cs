namespace Engine;

/// <summary>
/// Root of UI drawing. A root canvas fills the screen: it drives its rect transform so that its world units are
/// screen pixels (y up, origin bottom-left). The draw pass walks the enabled root canvases by
/// <see cref="SortingOrder"/> (then by enabling order) and draws their active graphics depth first, parents
/// before children. A canvas below another canvas is drawn as part of its parent's walk.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> s_canvases = new();
    private static bool s_sortDirty;
    private int _sortingOrder;

    /// <summary>Draw order among root canvases; higher draws later (on top).</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; s_sortDirty = true; }
    }

    /// <summary>Scale of UI units to pixels (1 in stage one).</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas => Transform.Parent is null || Transform.Parent.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The canvases that draw, in order.</summary>
    internal static IReadOnlyList<Canvas> All => s_canvases;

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

    /// <summary>Makes a root canvas's rect cover the screen.</summary>
    internal void FitScreen()
    {
        if (!IsRootCanvas || Transform is not RectTransform rt) return;
        float w = Screen.Width, h = Screen.Height;
        if (rt.SizeDelta.x == w && rt.SizeDelta.y == h && rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.Zero
            && rt.AnchoredPosition == new Vector2(w / 2f, h / 2f)) return;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(w / 2f, h / 2f);
        rt.LocalScale = Vector3.One;
        rt.LocalRotation = Quaternion.Identity;
    }

    internal static void ResetRegistry()
    {
        s_canvases.Clear();
        s_sortDirty = false;
    }

    /// <summary>The draw pass: every root canvas, in order.</summary>
    internal static void DrawAll(IRenderer renderer)
    {
        if (s_sortDirty)
        {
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
        for (int i = 0; i < s_canvases.Count; i++)
        {
            Canvas c = s_canvases[i];
            if (!c.IsRootCanvas) continue;
            c.FitScreen();
            DrawTree(c.SceneObject, renderer);
        }
    }

    private static void DrawTree(SceneObject so, IRenderer renderer)
    {
        if (!so.ActiveInHierarchy) return;
        var comps = so._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
            {
                try { g.Draw(renderer); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        var children = so._transform._children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i].SceneObject, renderer);
    }
}
