namespace Engine.EventSystems;

/// <summary>
/// Hits the graphics of its canvas: a graphic counts when it is a raycast target, active and enabled, and
/// <see cref="Graphic.Raycast"/> accepts the point (its rectangle, the <see cref="ICanvasRaycastFilter"/>
/// components and canvas groups up to the root canvas). Hits are reported top-most first (highest depth: the
/// order of the canvas's drawing walk, known before a graphic was first drawn). A canvas below this one with a
/// raycaster of its own is left to that raycaster.
/// </summary>
public class GraphicRaycaster : BaseRaycaster
{
    private static readonly List<(Graphic Graphic, int Depth)> s_sortedGraphics = new();
    private Canvas? _canvas;

    /// <summary>Whether graphics seen from behind (turned away from the screen) are left out.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    public Canvas? Canvas => _canvas ??= GetComponent<Canvas>();

    /// <summary>None for an overlay canvas; the canvas's camera otherwise.</summary>
    public override Camera? EventCamera => Canvas is { RenderMode: not RenderMode.ScreenSpaceOverlay } c ? c.WorldCamera : null;

    /// <summary>The canvas's sorting order.</summary>
    public override int SortOrderPriority => Canvas is { } c ? c.SortingOrder : base.SortOrderPriority;

    /// <summary>The canvas's place in the drawing order of root canvases.</summary>
    public override int RenderOrderPriority
    {
        get
        {
            if (Canvas is not { } c) return base.RenderOrderPriority;
            int i = ((List<Canvas>)Canvas.All).IndexOf(c);
            return i < 0 ? base.RenderOrderPriority : i;
        }
    }

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        Canvas? canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        Vector2 p = eventData.Position;
        if (p.x < 0f || p.y < 0f || p.x > Screen.Width || p.y > Screen.Height) return;
        int first = s_sortedGraphics.Count;
        try
        {
            int depth = 0;
            Collect(canvas.SceneObject, canvas, EventCamera, p, ref depth);
            SortByDepth(first);
            int count = resultAppendList.Count;
            for (int i = first; i < s_sortedGraphics.Count; i++)
            {
                Graphic g = s_sortedGraphics[i].Graphic;
                if (IgnoreReversedGraphics && Vector3.Dot(g.Transform.Forward, Vector3.Forward) <= 0f) continue;
                resultAppendList.Add(new RaycastResult
                {
                    SceneObject = g.SceneObject,
                    Module = this,
                    Distance = 0f,
                    Index = resultAppendList.Count - count,
                    Depth = s_sortedGraphics[i].Depth,
                    SortingLayer = 0,
                    SortingOrder = canvas.SortingOrder,
                    ScreenPosition = p,
                });
            }
        }
        finally
        {
            s_sortedGraphics.RemoveRange(first, s_sortedGraphics.Count - first);
        }
    }

    private void Collect(SceneObject so, Canvas canvas, Camera? camera, Vector2 p, ref int depth)
    {
        if (!so.ActiveInHierarchy) return;
        var comps = so._components;
        if (so != canvas.SceneObject)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is BaseRaycaster { IsActiveAndEnabled: true } && so.GetComponent<Canvas>() is not null) return;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            // The drawing order of the canvas walk, known before the first draw.
            int d = depth++;
            if (!g.RaycastTarget) continue;
            if (!g.Raycast(p, camera)) continue;
            s_sortedGraphics.Add((g, d));
        }
        var children = so._transform._children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, canvas, camera, p, ref depth);
    }

    private static void SortByDepth(int first)
    {
        // Insertion sort, highest depth first: the list holds the few graphics under one point.
        for (int i = first + 1; i < s_sortedGraphics.Count; i++)
        {
            var item = s_sortedGraphics[i];
            int j = i - 1;
            while (j >= first && s_sortedGraphics[j].Depth < item.Depth)
            {
                s_sortedGraphics[j + 1] = s_sortedGraphics[j];
                j--;
            }
            s_sortedGraphics[j + 1] = item;
        }
    }
}
