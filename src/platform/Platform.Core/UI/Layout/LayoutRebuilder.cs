/*
 * Turns a change on one rectangle into a layout pass over the root that contains it.
 * MarkLayoutForRebuild finds the root, s_queued drops repeats, and a pooled rebuilder is
 * registered with CanvasUpdateRegistry; Rebuild then does the work and LayoutComplete returns the
 * rebuilder to the pool. ForceRebuildLayoutImmediate runs the same passes at once, beside the
 * queue. The queue and both pools are static and unlocked, so callers must stay on one thread.
 */
namespace Engine;

/// <summary>
/// A queued layout rebuild of one layout root. <see cref="MarkLayoutForRebuild"/> walks up from a changed rectangle
/// to the outermost ancestor chain of layout groups and queues that root with the canvas update; in its layout
/// stage the root's sub-tree computes sizes children first and sets rectangles parents first, widths before
/// heights. Self-controllers (fitters) run before the group of the same object. A graphic whose layout is marked
/// dirty marks its rectangle here.
/// </summary>
public sealed class LayoutRebuilder : ICanvasElement
{
    private const int PoolCap = 64;
    private static readonly Stack<LayoutRebuilder> s_pool = new();
    /// <summary>
    /// Roots with a rebuild pending, compared by reference so that a destroyed root can still be
    /// found and removed.
    /// </summary>
    private static readonly HashSet<RectTransform> s_queued = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch lists for the recursive walks, where each level needs its own while the levels below
    /// it run.
    /// </summary>
    private static readonly Stack<List<Component>> s_lists = new();
    private static bool s_hooked;
    private RectTransform? _toRebuild;

    private LayoutRebuilder() { }

    public Transform Transform => _toRebuild!;

    /// <summary>
    /// A released rebuilder has no root and so also counts as destroyed.
    /// </summary>
    public bool IsDestroyed => _toRebuild is null || !_toRebuild;

    /// <summary>Listens to graphics' layout marks (done once, when the layout system is first used).</summary>
    internal static void Hook()
    {
        // A second subscription would run the handler twice for each mark.
        if (s_hooked) return;
        s_hooked = true;
        Graphic.LayoutDirtied += MarkLayoutForRebuild;
    }

    /// <summary>Queues a rebuild of the layout root that <paramref name="rect"/> belongs to.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        Hook();
        if (rect is null || !rect || rect.SceneObject is null) return;
        RectTransform layoutRoot = rect;
        var comps = ListRent();
        try
        {
            while (true)
            {
                // Climbs while the direct parent has an enabled group: a label in a row in a
                // column ends at the column if the column's parent has none.
                if (layoutRoot.Parent is not RectTransform parent || !ValidLayoutGroup(parent, comps)) break;
                layoutRoot = parent;
            }
            // No group above and no controller here means there is nothing to lay out.
            if (layoutRoot == rect && !ValidController(layoutRoot, comps)) return;
        }
        finally
        {
            ListReturn(comps);
        }
        MarkLayoutRootForRebuild(layoutRoot);
    }

    private static void MarkLayoutRootForRebuild(RectTransform controller)
    {
        if (controller is null || !controller) return;
        // Destroyed roots are dropped so that the set does not hold on to them.
        if (s_queued.Count > 0) s_queued.RemoveWhere(static r => r is null || !r);
        if (!s_queued.Add(controller)) return;
        LayoutRebuilder rebuilder = s_pool.Count > 0 ? s_pool.Pop() : new LayoutRebuilder();
        rebuilder._toRebuild = controller;
        // If registration is refused, releasing also removes the root from s_queued, so that a
        // later mark can try again.
        if (!CanvasUpdateRegistry.TryRegisterCanvasElementForLayoutRebuild(rebuilder)) Release(rebuilder);
    }

    /// <summary>Lays <paramref name="layoutRoot"/>'s sub-tree out now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        Hook();
        LayoutRebuilder rebuilder = s_pool.Count > 0 ? s_pool.Pop() : new LayoutRebuilder();
        rebuilder._toRebuild = layoutRoot;
        try { rebuilder.Rebuild(CanvasUpdate.Layout); }
        finally
        {
            // Release is not used here: it would take the root out of s_queued while a queued
            // rebuild of it may still be pending.
            rebuilder._toRebuild = null;
            if (s_pool.Count < PoolCap) s_pool.Push(rebuilder);
        }
    }

    public void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.Layout || IsDestroyed) return;
        RectTransform root = _toRebuild!;
        // Widths are set before heights are calculated, so an element can derive its height from
        // its final width.
        PerformLayoutCalculation(root, 0);
        PerformLayoutControl(root, 0);
        PerformLayoutCalculation(root, 1);
        PerformLayoutControl(root, 1);
    }

    public void LayoutComplete() => Release(this);

    public void GraphicUpdateComplete() { }

    private static void Release(LayoutRebuilder r)
    {
        if (r._toRebuild is { } root) s_queued.Remove(root);
        r._toRebuild = null;
        // A rebuilder pooled twice could be handed to two roots at once.
        if (s_pool.Count < PoolCap && !s_pool.Contains(r)) s_pool.Push(r);
    }

    /// <summary>Sets rectangles parents first: self-controllers, then the other controllers, then the children.</summary>
    private static void PerformLayoutControl(RectTransform rect, int axis)
    {
        if (rect is null || !rect || !rect.SceneObject.ActiveInHierarchy) return;
        var comps = ListRent();
        try
        {
            GetControllers(rect, comps);
            // Without a controller nothing here drives the children, so the walk down stops.
            if (comps.Count == 0) return;
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = (ILayoutController)comps[i];
                    // Pass 0 runs the self-controllers and pass 1 the rest, so a group divides the
                    // size its fitter has already set.
                    if ((c is ILayoutSelfController) != (pass == 0)) continue;
                    // An exception is logged and the remaining controllers still run.
                    try
                    {
                        if (axis == 0) c.SetLayoutHorizontal();
                        else c.SetLayoutVertical();
                    }
                    catch (Exception e) { EngineLog.Exception(e); }
                }
            }
            for (int i = 0; i < rect.ChildCount; i++)
                if (rect.GetChild(i) is RectTransform child) PerformLayoutControl(child, axis);
        }
        finally
        {
            ListReturn(comps);
        }
    }

    /// <summary>Computes sizes children first; a rectangle without layout elements ends the walk down.</summary>
    private static void PerformLayoutCalculation(RectTransform rect, int axis)
    {
        if (rect is null || !rect || !rect.SceneObject.ActiveInHierarchy) return;
        var comps = ListRent();
        try
        {
            var all = rect.SceneObject._components;
            for (int i = 0; i < all.Count; i++)
                if (all[i] is ILayoutElement && all[i] is not Behaviour { IsActiveAndEnabled: false }) comps.Add(all[i]);
            if (comps.Count == 0) return;
            // A group totals its children's sizes, so they are calculated before its own; without
            // a group the walk down ends here.
            if (HasGroup(comps))
            {
                for (int i = 0; i < rect.ChildCount; i++)
                    if (rect.GetChild(i) is RectTransform child) PerformLayoutCalculation(child, axis);
            }
            for (int i = 0; i < comps.Count; i++)
            {
                var e = (ILayoutElement)comps[i];
                try
                {
                    if (axis == 0) e.CalculateLayoutInputHorizontal();
                    else e.CalculateLayoutInputVertical();
                }
                catch (Exception ex) { EngineLog.Exception(ex); }
            }
        }
        finally
        {
            ListReturn(comps);
        }
    }

    private static bool HasGroup(List<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++) if (comps[i] is ILayoutGroup) return true;
        return false;
    }

    private static void GetControllers(RectTransform rect, List<Component> into)
    {
        var all = rect.SceneObject._components;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is ILayoutController && all[i] is not Behaviour { IsActiveAndEnabled: false }) into.Add(all[i]);
    }

    private static bool ValidController(RectTransform rect, List<Component> scratch)
    {
        // Works past what the list already holds and trims it back, leaving the caller's entries
        // as they were.
        int start = scratch.Count;
        GetControllers(rect, scratch);
        bool any = scratch.Count > start;
        scratch.RemoveRange(start, scratch.Count - start);
        return any;
    }

    /// <summary>
    /// A self-controller alone on the parent does not extend the chain, as it sizes only its own
    /// rectangle.
    /// </summary>
    private static bool ValidLayoutGroup(RectTransform parent, List<Component> scratch)
    {
        var all = parent.SceneObject._components;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is ILayoutGroup && all[i] is not Behaviour { IsActiveAndEnabled: false }) return true;
        return false;
    }

    private static List<Component> ListRent() => s_lists.Count > 0 ? s_lists.Pop() : new List<Component>(8);

    private static void ListReturn(List<Component> list)
    {
        // Cleared before pooling, so the next renter gets an empty list and no component stays
        // referenced.
        list.Clear();
        if (s_lists.Count < PoolCap) s_lists.Push(list);
    }

    /// <summary>
    /// Leaves s_hooked set, since the subscription to Graphic.LayoutDirtied also stays.
    /// </summary>
    internal static void ResetRegistry()
    {
        s_queued.Clear();
        s_pool.Clear();
    }

    public override string ToString() => "(Layout Rebuilder for) " + _toRebuild?.Name;
}
