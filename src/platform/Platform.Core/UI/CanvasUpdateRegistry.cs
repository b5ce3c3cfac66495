namespace Engine;

/// <summary>
/// The queues of the canvas update, run once per frame after late update and before drawing
/// (<see cref="PerformUpdate"/>). Layout elements run the stages <see cref="CanvasUpdate.Prelayout"/>,
/// <see cref="CanvasUpdate.Layout"/> and <see cref="CanvasUpdate.PostLayout"/>, shallowest transform first
/// (registration order among equals), then each gets <see cref="ICanvasElement.LayoutComplete"/>; graphics then
/// run <see cref="CanvasUpdate.PreRender"/> and <see cref="CanvasUpdate.LatePreRender"/> and get
/// <see cref="ICanvasElement.GraphicUpdateComplete"/>. An element is queued at most once per queue. A layout
/// registered while layouts rebuild is refused; so is a graphic registered while graphics rebuild (logged). A
/// graphic registered during the layout stages is rebuilt in the same update. An exception of one element is
/// logged and the others go on.
/// </summary>
public static class CanvasUpdateRegistry
{
    private static readonly List<ICanvasElement> s_layoutQueue = new();
    private static readonly HashSet<ICanvasElement> s_layoutSet = new(ReferenceEqualityComparer.Instance);
    private static readonly List<ICanvasElement> s_graphicQueue = new();
    private static readonly HashSet<ICanvasElement> s_graphicSet = new(ReferenceEqualityComparer.Instance);
    private static readonly List<int> s_depths = new();
    private static bool s_performingLayout;
    private static bool s_performingGraphics;

    /// <summary>Queues a layout rebuild; false when it was queued already or layouts are rebuilding now.</summary>
    public static bool RegisterCanvasElementForLayoutRebuild(ICanvasElement element) => TryRegisterCanvasElementForLayoutRebuild(element);

    public static bool TryRegisterCanvasElementForLayoutRebuild(ICanvasElement element)
    {
        if (element is null || s_performingLayout) return false;
        if (!s_layoutSet.Add(element)) return false;
        s_layoutQueue.Add(element);
        return true;
    }

    /// <summary>Queues a graphic rebuild; logs and answers false when graphics are rebuilding now.</summary>
    public static bool RegisterCanvasElementForGraphicRebuild(ICanvasElement element)
    {
        if (element is not null && s_performingGraphics)
        {
            EngineLog.Error($"A graphic rebuild of {element} was asked for while graphics rebuild; it waits for the next change.");
            return false;
        }
        return TryRegisterCanvasElementForGraphicRebuild(element!);
    }

    public static bool TryRegisterCanvasElementForGraphicRebuild(ICanvasElement element)
    {
        if (element is null || s_performingGraphics) return false;
        // A graphic marks itself instead of a set look-up (UiDrawBench: every graphic is queued each frame).
        if (element is Graphic g)
        {
            if (g.InGraphicQueue) return false;
            g.InGraphicQueue = true;
        }
        else if (!s_graphicSet.Add(element))
        {
            return false;
        }
        s_graphicQueue.Add(element);
        return true;
    }

    private static bool ForgetGraphic(ICanvasElement element)
    {
        if (element is not Graphic g) return s_graphicSet.Remove(element);
        bool was = g.InGraphicQueue;
        g.InGraphicQueue = false;
        return was;
    }

    private static void ClearGraphicQueue()
    {
        for (int i = 0; i < s_graphicQueue.Count; i++)
            if (s_graphicQueue[i] is Graphic g) g.InGraphicQueue = false;
        s_graphicQueue.Clear();
        s_graphicSet.Clear();
    }

    /// <summary>Removes the element from both queues (no completion call).</summary>
    public static void UnRegisterCanvasElementForRebuild(ICanvasElement element)
    {
        if (element is null) return;
        if (s_layoutSet.Remove(element)) s_layoutQueue.Remove(element);
        if (ForgetGraphic(element)) s_graphicQueue.Remove(element);
    }

    /// <summary>The same as <see cref="UnRegisterCanvasElementForRebuild"/>: a disabled element is not rebuilt.</summary>
    public static void DisableCanvasElementForRebuild(ICanvasElement element) => UnRegisterCanvasElementForRebuild(element);

    public static bool IsRebuildingLayout() => s_performingLayout;

    public static bool IsRebuildingGraphics() => s_performingGraphics;

    /// <summary>Elements queued for a layout rebuild now.</summary>
    public static int LayoutQueueCount => s_layoutQueue.Count;

    /// <summary>Elements queued for a graphic rebuild now.</summary>
    public static int GraphicQueueCount => s_graphicQueue.Count;

    /// <summary>Runs the queued rebuilds (the frame loop calls it before drawing).</summary>
    public static void PerformUpdate()
    {
        if (s_performingLayout || s_performingGraphics) return;
        s_performingLayout = true;
        try
        {
            DropDestroyed(s_layoutQueue, s_layoutSet, false);
            SortByDepth(s_layoutQueue);
            for (int stage = (int)CanvasUpdate.Prelayout; stage <= (int)CanvasUpdate.PostLayout; stage++)
                for (int i = 0; i < s_layoutQueue.Count; i++)
                    Run(s_layoutQueue[i], (CanvasUpdate)stage);
            for (int i = 0; i < s_layoutQueue.Count; i++)
            {
                try { s_layoutQueue[i].LayoutComplete(); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        finally
        {
            s_layoutQueue.Clear();
            s_layoutSet.Clear();
            s_performingLayout = false;
        }

        s_performingGraphics = true;
        try
        {
            DropDestroyed(s_graphicQueue, s_graphicSet, true);
            for (int stage = (int)CanvasUpdate.PreRender; stage < (int)CanvasUpdate.MaxUpdateValue; stage++)
                for (int i = 0; i < s_graphicQueue.Count; i++)
                    Run(s_graphicQueue[i], (CanvasUpdate)stage);
            for (int i = 0; i < s_graphicQueue.Count; i++)
            {
                try { s_graphicQueue[i].GraphicUpdateComplete(); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        finally
        {
            ClearGraphicQueue();
            s_performingGraphics = false;
        }
    }

    internal static void Reset()
    {
        s_layoutQueue.Clear();
        s_layoutSet.Clear();
        ClearGraphicQueue();
        s_performingLayout = false;
        s_performingGraphics = false;
    }

    private static void Run(ICanvasElement element, CanvasUpdate stage)
    {
        try
        {
            if (!element.IsDestroyed) element.Rebuild(stage);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private static void DropDestroyed(List<ICanvasElement> queue, HashSet<ICanvasElement> set, bool graphics)
    {
        for (int i = queue.Count - 1; i >= 0; i--)
        {
            ICanvasElement e = queue[i];
            bool gone;
            try { gone = e.IsDestroyed || (e is EngineObject o && !o); }
            catch { gone = true; }
            if (gone)
            {
                queue.RemoveAt(i);
                if (graphics) ForgetGraphic(e);
                else set.Remove(e);
            }
        }
    }

    private static void SortByDepth(List<ICanvasElement> queue)
    {
        // Stable insertion sort by transform depth: no allocation, queues are short and mostly in order.
        s_depths.Clear();
        for (int i = 0; i < queue.Count; i++) s_depths.Add(Depth(queue[i]));
        for (int i = 1; i < queue.Count; i++)
        {
            ICanvasElement e = queue[i];
            int d = s_depths[i];
            int j = i - 1;
            while (j >= 0 && s_depths[j] > d)
            {
                queue[j + 1] = queue[j];
                s_depths[j + 1] = s_depths[j];
                j--;
            }
            queue[j + 1] = e;
            s_depths[j + 1] = d;
        }
    }

    private static int Depth(ICanvasElement e)
    {
        Transform? t;
        try { t = e.Transform; }
        catch { return 0; }
        int depth = 0;
        for (t = t?.Parent; t is not null; t = t.Parent) depth++;
        return depth;
    }
}
