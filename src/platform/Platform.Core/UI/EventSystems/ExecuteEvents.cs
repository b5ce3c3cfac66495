namespace Engine.EventSystems;

/// <summary>
/// Delivers an event to the receivers of one object, or to the nearest object up the hierarchy that has one.
/// A receiver is a component implementing the handler interface that is enabled and whose object is active.
/// Delivery allocates nothing in steady state: receiver and chain lists come from a small pool, so a delivery
/// started from inside a receiver has buffers of its own. An exception of a receiver is logged and the others
/// still run.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls one event method of a receiver.</summary>
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    public static EventFunction<IPointerEnterHandler> PointerEnterHandler { get; } = static (h, e) => h.OnPointerEnter(ValidateEventData<PointerEventData>(e));
    public static EventFunction<IPointerExitHandler> PointerExitHandler { get; } = static (h, e) => h.OnPointerExit(ValidateEventData<PointerEventData>(e));
    public static EventFunction<IPointerDownHandler> PointerDownHandler { get; } = static (h, e) => h.OnPointerDown(ValidateEventData<PointerEventData>(e));
    public static EventFunction<IPointerUpHandler> PointerUpHandler { get; } = static (h, e) => h.OnPointerUp(ValidateEventData<PointerEventData>(e));
    public static EventFunction<IPointerClickHandler> PointerClickHandler { get; } = static (h, e) => h.OnPointerClick(ValidateEventData<PointerEventData>(e));
    public static EventFunction<IInitializePotentialDragHandler> InitializePotentialDrag { get; } = static (h, e) => h.OnInitializePotentialDrag(ValidateEventData<PointerEventData>(e));
    public static EventFunction<IBeginDragHandler> BeginDragHandler { get; } = static (h, e) => h.OnBeginDrag(ValidateEventData<PointerEventData>(e));
    public static EventFunction<IDragHandler> DragHandler { get; } = static (h, e) => h.OnDrag(ValidateEventData<PointerEventData>(e));
    public static EventFunction<IEndDragHandler> EndDragHandler { get; } = static (h, e) => h.OnEndDrag(ValidateEventData<PointerEventData>(e));
    public static EventFunction<IDropHandler> DropHandler { get; } = static (h, e) => h.OnDrop(ValidateEventData<PointerEventData>(e));
    public static EventFunction<IScrollHandler> ScrollHandler { get; } = static (h, e) => h.OnScroll(ValidateEventData<PointerEventData>(e));
    public static EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler { get; } = static (h, e) => h.OnUpdateSelected(e);
    public static EventFunction<ISelectHandler> SelectHandler { get; } = static (h, e) => h.OnSelect(e);
    public static EventFunction<IDeselectHandler> DeselectHandler { get; } = static (h, e) => h.OnDeselect(e);
    public static EventFunction<IMoveHandler> MoveHandler { get; } = static (h, e) => h.OnMove(ValidateEventData<AxisEventData>(e));
    public static EventFunction<ISubmitHandler> SubmitHandler { get; } = static (h, e) => h.OnSubmit(e);
    public static EventFunction<ICancelHandler> CancelHandler { get; } = static (h, e) => h.OnCancel(e);

    private const int PoolCap = 16;
    private static readonly Stack<List<IEventSystemHandler>> s_handlerLists = new();
    private static readonly Stack<List<Transform>> s_chainLists = new();

    /// <summary>The record as the type the event needs; a wrong type is a clear error.</summary>
    public static T ValidateEventData<T>(BaseEventData data) where T : class
        => data as T ?? throw new ArgumentException($"Invalid type: {data?.GetType().Name ?? "null"} passed to event expecting {typeof(T).Name}");

    /// <summary>
    /// Delivers the event to every receiver of type <typeparamref name="T"/> on <paramref name="target"/>.
    /// Answers whether there was at least one (false for no target).
    /// </summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (target is null || !target) return false;
        List<IEventSystemHandler> handlers = RentHandlers();
        try
        {
            GetEventList<T>(target, handlers);
            for (int i = 0; i < handlers.Count; i++)
            {
                try { functor((T)handlers[i], eventData); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
            return handlers.Count > 0;
        }
        finally
        {
            Return(s_handlerLists, handlers);
        }
    }

    /// <summary>
    /// Delivers the event to the first object of <paramref name="root"/>'s chain (itself, then its ancestors) that
    /// has a receiver; answers that object, or null.
    /// </summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        List<Transform> chain = RentChain();
        try
        {
            GetEventChain(root, chain);
            for (int i = 0; i < chain.Count; i++)
            {
                SceneObject so = chain[i].SceneObject;
                if (Execute(so, eventData, functor)) return so;
            }
            return null;
        }
        finally
        {
            Return(s_chainLists, chain);
        }
    }

    /// <summary>Whether <paramref name="target"/> has an enabled receiver of type <typeparamref name="T"/>.</summary>
    public static bool CanHandleEvent<T>(SceneObject? target) where T : class, IEventSystemHandler
    {
        if (target is null || !target) return false;
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && ShouldSend(comps[i])) return true;
        return false;
    }

    /// <summary>The nearest object up from <paramref name="root"/> (itself included) with a receiver, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || !root) return null;
        for (Transform? t = root.Transform; t is not null; t = t.Parent)
            if (CanHandleEvent<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Fills <paramref name="chain"/> with the transform of <paramref name="root"/> and its ancestors.</summary>
    public static void GetEventChain(SceneObject? root, List<Transform> chain)
    {
        chain.Clear();
        if (root is null || !root) return;
        for (Transform? t = root.Transform; t is not null; t = t.Parent) chain.Add(t);
    }

    private static void GetEventList<T>(SceneObject target, List<IEventSystemHandler> results) where T : class, IEventSystemHandler
    {
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T h && ShouldSend(comps[i])) results.Add(h);
    }

    private static bool ShouldSend(Component c)
        => !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static List<IEventSystemHandler> RentHandlers()
        => s_handlerLists.Count > 0 ? s_handlerLists.Pop() : new List<IEventSystemHandler>(4);

    private static List<Transform> RentChain()
        => s_chainLists.Count > 0 ? s_chainLists.Pop() : new List<Transform>(30);

    private static void Return<TItem>(Stack<List<TItem>> pool, List<TItem> list)
    {
        list.Clear();
        if (pool.Count < PoolCap) pool.Push(list);
    }
}
