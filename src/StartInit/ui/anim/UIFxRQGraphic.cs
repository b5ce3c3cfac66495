using Engine;

/// <summary>
/// Keeps effect renderers placed inside a UI canvas sorted with it: their orders are ranked densely once (shared
/// orders keep sharing a rank) and then follow the canvas's sorting order plus <see cref="relativeSortingOrder"/>.
/// Without a canvas above it, it disables itself.
/// </summary>
public class UIFxRQGraphic : Behaviour
{
    [Serializable]
    public class Data
    {
        public Renderer renderer;
        public int sortingOrder;
    }

    public Canvas canvas;
    public List<Data> renderers = new();
    public int relativeSortingOrder;
    public int lastOrderInLayer = -1;

    private static readonly List<Renderer> s_renderers = new();

    protected override void OnFirstRun()
    {
        if (canvas == null) canvas = GetComponentInParent<Canvas>();
        if (canvas == null)
        {
            Enabled = false;
            return;
        }
        try
        {
            s_renderers.AddRange(GetComponentsInChildren<Renderer>(true));
            foreach (Renderer r in s_renderers) renderers.Add(new Data { renderer = r, sortingOrder = r.SortingOrder });
        }
        finally
        {
            s_renderers.Clear();
        }
        renderers.Sort(SortedRenderer);
        int rank = 0, previous = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            int old = renderers[i].sortingOrder;
            if (i > 0 && old != previous) rank++;
            previous = old;
            renderers[i].sortingOrder = rank;
        }
        CheckQueue(canvas.SortingOrder + relativeSortingOrder);
    }

    protected override void OnUpdate()
    {
        if (canvas == null)
        {
            Enabled = false;
            return;
        }
        int order = canvas.SortingOrder + relativeSortingOrder;
        if (order != lastOrderInLayer) CheckQueue(order);
    }

    public void CheckQueue(int baseOrder)
    {
        lastOrderInLayer = baseOrder;
        foreach (Data d in renderers)
            if (d.renderer != null) d.renderer.SortingOrder = baseOrder + d.sortingOrder;
    }

    public static int SortedRenderer(Data x, Data y) => x.sortingOrder.CompareTo(y.sortingOrder);
}
