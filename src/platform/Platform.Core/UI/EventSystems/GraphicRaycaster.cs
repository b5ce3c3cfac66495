namespace Engine.EventSystems;

/// <summary>
/// Hits the graphics of its canvas: a graphic counts when it is a raycast target, active and enabled, and
/// <see cref="Graphic.Raycast"/> accepts the point (its rectangle, the <see cref="ICanvasRaycastFilter"/>
/// components and canvas groups up to the root canvas). Hits are reported top-most first (highest depth: the
/// order of the canvas's drawing walk, known before a graphic was first drawn). A canvas below this one with a
/// raycaster of its own is left to that raycaster. A canvas seen through a camera is hit along the camera's ray
/// (graphics behind the eye or turned away are not hit) and reports the distance.
/// </summary>
public class GraphicRaycaster : BaseRaycaster
{
    private static readonly List<(Graphic Graphic, int Depth, float Distance)> s_sortedGraphics = new();
    private Canvas? _canvas;

    /// <summary>Whether graphics seen from behind (turned away from the screen) are left out.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    public Canvas? Canvas => _canvas ??= GetComponent<Canvas>();

    /// <summary>
    /// The camera a world-space canvas is drawn through (its own, else the main camera); none for the screen-space
    /// canvases, which draw as screen overlays.
    /// </summary>
    public override Camera? EventCamera => Canvas is { RenderMode: RenderMode.WorldSpace } c ? (c.WorldCamera is { } wc && wc ? wc : Camera.Main) : null;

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
        Camera? camera = EventCamera;
        // A world-space canvas without a camera is not drawn, so not hit.
        if (camera is null && canvas.RenderMode == RenderMode.WorldSpace) return;
        Ray ray = default;
        if (camera is null)
        {
            if (p.x < 0f || p.y < 0f || p.x > Screen.Width || p.y > Screen.Height) return;
        }
        else
        {
            Rect px = camera.PixelRect;
            if (p.x < px.XMin || p.y < px.YMin || p.x > px.XMax || p.y > px.YMax) return;
            ray = camera.ScreenPointToRay(new Vector3(p.x, p.y, 0f));
        }
        Vector3 eyeForward = camera is null ? Vector3.Forward : camera.Transform.Forward;
        int first = s_sortedGraphics.Count;
        try
        {
            int depth = 0;
            Collect(canvas.SceneObject, canvas, camera, ray, p, ref depth);
            SortByDepth(first);
            for (int i = first; i < s_sortedGraphics.Count; i++)
            {
                Graphic g = s_sortedGraphics[i].Graphic;
                if (IgnoreReversedGraphics && Vector3.Dot(g.Transform.Forward, eyeForward) <= 0f) continue;
                resultAppendList.Add(new RaycastResult
                {
                    SceneObject = g.SceneObject,
                    Module = this,
                    Distance = s_sortedGraphics[i].Distance,
                    Index = resultAppendList.Count,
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

    private void Collect(SceneObject so, Canvas canvas, Camera? camera, Ray ray, Vector2 p, ref int depth)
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
            float distance = 0f;
            if (camera is null)
            {
                if (!g.Raycast(p, null)) continue;
            }
            else if (!HitThroughCamera(g, ray, p, camera, out distance))
            {
                continue;
            }
            s_sortedGraphics.Add((g, d, distance));
        }
        var children = so._transform._children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, canvas, camera, ray, p, ref depth);
    }

    /// <summary>
    /// A canvas seen through a camera: the ray meets the graphic's plane in front of the eye, inside its
    /// rectangle, and the filters and canvas groups up to the root canvas let the point through.
    /// </summary>
    private static bool HitThroughCamera(Graphic g, Ray ray, Vector2 p, Camera camera, out float distance)
    {
        distance = 0f;
        Transform t = g.Transform;
        Vector3 n = t.Forward;
        float denom = Vector3.Dot(n, ray.direction);
        if (Mathf.Abs(denom) < 1e-6f) return false;
        distance = Vector3.Dot(n, t.Position - ray.origin) / denom;
        if (distance < 0f) return false;
        Vector3 local = t.InverseTransformPoint(ray.GetPoint(distance));
        Rect r = g.RectTransform.Rect;
        Vector4 pad = g.RaycastPadding;
        if (!Rect.MinMaxRect(r.XMin + pad.x, r.YMin + pad.y, r.XMax - pad.z, r.YMax - pad.w).Contains(new Vector2(local.x, local.y))) return false;
        return PassesFilters(g, p, camera);
    }

    private static bool PassesFilters(Graphic g, Vector2 p, Camera camera)
    {
        bool ignoreGroups = false;
        for (Transform? t = g.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (c is Behaviour { IsActiveAndEnabled: false }) continue;
                if (c is CanvasGroup group)
                {
                    if (ignoreGroups) continue;
                    if (!group.BlocksRaycasts) return false;
                    if (group.IgnoreParentGroups) ignoreGroups = true;
                }
                else if (c is ICanvasRaycastFilter filter && !filter.IsRaycastLocationValid(p, camera))
                {
                    return false;
                }
                if (c is Canvas { IsRootCanvas: true }) stop = true;
            }
            if (stop) break;
        }
        return true;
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
