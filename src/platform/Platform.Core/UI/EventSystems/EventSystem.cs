namespace Engine.EventSystems;

/// <summary>
/// Runs the UI input each frame: lets the input modules update, activates the first module that wants to run
/// and has it process (raycasts, pointer and navigation events). It keeps the selected object and answers
/// raycasts for all raycasters. The last enabled event system is <see cref="Current"/>.
/// </summary>
/// <remarks>
/// A scene that has selectables but no event system gets one made on first need (<see cref="EnsureExists"/>): a
/// root object "EventSystem" kept across scene loads, with a <see cref="StandaloneInputModule"/>; it steps aside
/// when an event system of the scene's own is enabled. A root canvas with no raycaster gets a
/// <see cref="GraphicRaycaster"/> at the first raycast; a raycaster added to it later replaces that one.
/// </remarks>
public class EventSystem : Behaviour
{
    private static readonly List<EventSystem> s_systems = new();
    private static readonly ResultComparer s_comparer = new();
    private readonly List<BaseInputModule> _modules = new();
    private BaseInputModule? _currentInputModule;
    private SceneObject? _currentSelected;
    private bool _selectionGuard;
    private BaseEventData? _dummyData;
    internal bool _madeOnDemand;

    /// <summary>The event system that runs now (the last one enabled), or null.</summary>
    public static EventSystem? Current => s_systems.Count > 0 ? s_systems[^1] : null;

    /// <summary>Whether move, submit and cancel events are sent.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Pixels a pointer must move after a press before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>The object selected when a module activates and nothing is selected.</summary>
    public SceneObject? FirstSelectedGameObject { get; set; }

    public SceneObject? CurrentSelectedObject => _currentSelected;

    /// <summary>True while a selection change is sending its deselect and select events.</summary>
    public bool AlreadySelecting => _selectionGuard;

    public BaseInputModule? CurrentInputModule => _currentInputModule;

    /// <summary>Whether the application has the input focus, as the back end reports it (<see cref="Input.HasFocus"/>).</summary>
    public bool IsFocused => Input.HasFocus;

    /// <summary>The event system to use: <see cref="Current"/>, or one made for the scene when none exists.</summary>
    public static EventSystem EnsureExists()
    {
        if (Current is { } current) return current;
        var so = new SceneObject("EventSystem");
        var system = so.AddComponent<EventSystem>();
        system._madeOnDemand = true;
        so.AddComponent<StandaloneInputModule>();
        KeepAcrossLoads(so);
        return system;
    }

    /// <summary>Selects <paramref name="selected"/>: deselect to the old object, select to the new one. Ignored while a change runs.</summary>
    public void SetSelectedGameObject(SceneObject? selected, BaseEventData? pointer)
    {
        if (_selectionGuard)
        {
            EngineLog.Error("Attempting to select " + (selected?.Name ?? "null") + " while already selecting an object.");
            return;
        }
        if (selected is not null && !selected) selected = null;
        _selectionGuard = true;
        try
        {
            if (selected == _currentSelected) return;
            BaseEventData data = pointer ?? BaseEventDataCache;
            ExecuteEvents.Execute(_currentSelected, data, ExecuteEvents.DeselectHandler);
            _currentSelected = selected;
            ExecuteEvents.Execute(_currentSelected, data, ExecuteEvents.SelectHandler);
        }
        finally
        {
            _selectionGuard = false;
        }
    }

    public void SetSelectedGameObject(SceneObject? selected) => SetSelectedGameObject(selected, null);

    private BaseEventData BaseEventDataCache
    {
        get
        {
            _dummyData ??= new BaseEventData(this);
            _dummyData.Reset();
            return _dummyData;
        }
    }

    /// <summary>
    /// Fills <paramref name="raycastResults"/> with the hits of every enabled raycaster, sorted: by raycaster
    /// (sort-order priority, then render-order priority, higher first), then sorting layer and order, depth
    /// (higher first), distance (nearer first), and the raycaster's own index.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        AddMissingRaycasters();
        var all = BaseRaycaster.All;
        for (int i = 0; i < all.Count; i++)
        {
            BaseRaycaster r = all[i];
            if (r is null || !r.IsActiveAndEnabled) continue;
            try { r.Raycast(eventData, raycastResults); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        if (raycastResults.Count > 1) raycastResults.Sort(s_comparer);
    }

    /// <summary>Whether the pointer (the mouse when <paramref name="pointerId"/> is -1) is over a UI object.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
        => _currentInputModule is { } m && m.IsPointerOverGameObject(pointerId);

    /// <summary>The modules on this object, found again.</summary>
    public void UpdateModules()
    {
        _modules.Clear();
        SceneObject.GetComponents(_modules);
        for (int i = _modules.Count - 1; i >= 0; i--)
            if (!_modules[i].IsActiveAndEnabled) _modules.RemoveAt(i);
    }

    protected internal override void OnEnabled()
    {
        if (!_madeOnDemand)
        {
            for (int i = s_systems.Count - 1; i >= 0; i--)
                if (s_systems[i]._madeOnDemand) Destroy(s_systems[i].SceneObject);
        }
        s_systems.Remove(this);
        s_systems.Add(this);
    }

    protected internal override void OnDisabled()
    {
        if (_currentInputModule is { } m)
        {
            try { m.DeactivateModule(); }
            catch (Exception e) { EngineLog.Exception(e); }
            _currentInputModule = null;
        }
        s_systems.Remove(this);
    }

    protected internal override void OnUpdate()
    {
        if (Current != this) return;
        UpdateModules();
        for (int i = 0; i < _modules.Count; i++)
        {
            try { _modules[i].UpdateModule(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        for (int i = 0; i < _modules.Count; i++)
        {
            BaseInputModule module = _modules[i];
            if (module.IsModuleSupported() && module.ShouldActivateModule())
            {
                ChangeEventModule(module);
                break;
            }
        }
        if (_currentInputModule is null)
        {
            for (int i = 0; i < _modules.Count; i++)
            {
                if (!_modules[i].IsModuleSupported()) continue;
                ChangeEventModule(_modules[i]);
                break;
            }
        }
        // The module activated this frame processes at once, so the press that woke it is not lost.
        if (_currentInputModule is { } current)
        {
            try { current.Process(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    private void ChangeEventModule(BaseInputModule module)
    {
        if (_currentInputModule == module) return;
        try { _currentInputModule?.DeactivateModule(); }
        catch (Exception e) { EngineLog.Exception(e); }
        try { module.ActivateModule(); }
        catch (Exception e) { EngineLog.Exception(e); }
        _currentInputModule = module;
    }

    private static void AddMissingRaycasters()
    {
        var canvases = Canvas.All;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas || c.GetComponent<BaseRaycaster>() is not null) continue;
            var r = c.SceneObject.AddComponent<GraphicRaycaster>();
            r._addedByEventSystem = true;
        }
    }

    internal static void ResetRegistry()
    {
        s_systems.Clear();
        BaseRaycaster.ResetRegistry();
        Selectable.ResetRegistry();
        LayoutRebuilder.ResetRegistry();
    }

    private sealed class ResultComparer : IComparer<RaycastResult>
    {
        public int Compare(RaycastResult lhs, RaycastResult rhs) => RaycastComparer(lhs, rhs);
    }

    private static int RaycastComparer(RaycastResult lhs, RaycastResult rhs)
    {
        if (lhs.Module != rhs.Module && lhs.Module is not null && rhs.Module is not null)
        {
            if (lhs.Module.SortOrderPriority != rhs.Module.SortOrderPriority)
                return rhs.Module.SortOrderPriority.CompareTo(lhs.Module.SortOrderPriority);
            if (lhs.Module.RenderOrderPriority != rhs.Module.RenderOrderPriority)
                return rhs.Module.RenderOrderPriority.CompareTo(lhs.Module.RenderOrderPriority);
        }
        if (lhs.SortingLayer != rhs.SortingLayer) return rhs.SortingLayer.CompareTo(lhs.SortingLayer);
        if (lhs.SortingOrder != rhs.SortingOrder) return rhs.SortingOrder.CompareTo(lhs.SortingOrder);
        if (lhs.Depth != rhs.Depth && lhs.Module is not null && rhs.Module is not null && lhs.Module.RootRaycaster == rhs.Module.RootRaycaster)
            return rhs.Depth.CompareTo(lhs.Depth);
        if (lhs.Distance != rhs.Distance) return lhs.Distance.CompareTo(rhs.Distance);
        return lhs.Index.CompareTo(rhs.Index);
    }

    public override string ToString() => $"Selected: {_currentSelected?.Name}, module: {_currentInputModule?.Name}";
}
