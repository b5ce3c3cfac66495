namespace Engine.EventSystems;

/// <summary>
/// Base of the input modules of an <see cref="EventSystem"/> (a component on the same object): the event system
/// calls <see cref="UpdateModule"/> on every module each frame, activates the first one that
/// <see cref="ShouldActivateModule"/>, and calls <see cref="Process"/> on the active one.
/// </summary>
public abstract class BaseInputModule : Behaviour
{
    /// <summary>Reused list of the hits of the last raycast.</summary>
    protected readonly List<RaycastResult> m_RaycastResultCache = new();
    private AxisEventData? _axisEventData;
    private BaseEventData? _baseEventData;
    private EventSystem? _eventSystem;

    protected EventSystem EventSystem => _eventSystem ??= GetComponent<EventSystem>() ?? EventSystem.EnsureExists();

    /// <summary>The per-frame processing of the active module.</summary>
    public abstract void Process();

    public virtual bool IsModuleSupported() => true;

    public virtual bool ShouldActivateModule() => IsActiveAndEnabled;

    public virtual void DeactivateModule() { }

    public virtual void ActivateModule() { }

    /// <summary>Called each frame on every module before the active one processes.</summary>
    public virtual void UpdateModule() { }

    public virtual bool IsPointerOverGameObject(int pointerId) => false;

    /// <summary>The first hit with an object, or an empty result.</summary>
    protected static RaycastResult FindFirstRaycast(List<RaycastResult> candidates)
    {
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i].SceneObject is not null) return candidates[i];
        return default;
    }

    protected static MoveDirection DetermineMoveDirection(float x, float y) => DetermineMoveDirection(x, y, 0.6f);

    /// <summary>The direction of (x, y); none when its length is below <paramref name="deadZone"/>.</summary>
    protected static MoveDirection DetermineMoveDirection(float x, float y, float deadZone)
    {
        if (new Vector2(x, y).SqrMagnitude < deadZone * deadZone) return MoveDirection.None;
        if (Mathf.Abs(x) > Mathf.Abs(y)) return x > 0f ? MoveDirection.Right : MoveDirection.Left;
        return y > 0f ? MoveDirection.Up : MoveDirection.Down;
    }

    /// <summary>The nearest object that is an ancestor of both (each counts as its own ancestor), or null.</summary>
    protected static SceneObject? FindCommonRoot(SceneObject? g1, SceneObject? g2)
    {
        if (g1 is null || g2 is null) return null;
        for (Transform? t1 = g1.Transform; t1 is not null; t1 = t1.Parent)
            for (Transform? t2 = g2.Transform; t2 is not null; t2 = t2.Parent)
                if (t1 == t2) return t1.SceneObject;
        return null;
    }

    /// <summary>
    /// Moves the record's hover to <paramref name="newEnterTarget"/>: exit to the objects left (up to the common
    /// ancestor), enter to the objects entered. Null exits everything.
    /// </summary>
    protected virtual void HandlePointerExitAndEnter(PointerEventData currentPointerData, SceneObject? newEnterTarget)
    {
        if (newEnterTarget is null || currentPointerData.PointerEnter is null)
        {
            var hovered = currentPointerData.Hovered;
            for (int i = 0; i < hovered.Count; i++)
                ExecuteEvents.Execute(hovered[i], currentPointerData, ExecuteEvents.PointerExitHandler);
            hovered.Clear();
            if (newEnterTarget is null)
            {
                currentPointerData.PointerEnter = null;
                return;
            }
        }
        if (currentPointerData.PointerEnter == newEnterTarget && newEnterTarget) return;
        SceneObject? commonRoot = FindCommonRoot(currentPointerData.PointerEnter, newEnterTarget);
        if (currentPointerData.PointerEnter is not null)
        {
            for (Transform? t = currentPointerData.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (commonRoot is not null && commonRoot.Transform == t) break;
                ExecuteEvents.Execute(t.SceneObject, currentPointerData, ExecuteEvents.PointerExitHandler);
                currentPointerData.Hovered.Remove(t.SceneObject);
            }
        }
        currentPointerData.PointerEnter = newEnterTarget;
        if (newEnterTarget is not null)
        {
            for (Transform? t = newEnterTarget.Transform; t is not null && t.SceneObject != commonRoot; t = t.Parent)
            {
                ExecuteEvents.Execute(t.SceneObject, currentPointerData, ExecuteEvents.PointerEnterHandler);
                currentPointerData.Hovered.Add(t.SceneObject);
            }
        }
    }

    /// <summary>The module's reused axis record, filled for a move of (x, y).</summary>
    protected virtual AxisEventData GetAxisEventData(float x, float y, float moveDeadZone)
    {
        _axisEventData ??= new AxisEventData(EventSystem);
        _axisEventData.Reset();
        _axisEventData.MoveVector = new Vector2(x, y);
        _axisEventData.MoveDir = DetermineMoveDirection(x, y, moveDeadZone);
        return _axisEventData;
    }

    /// <summary>The raw values of the two navigation axes; an axis that went down as a button this frame and is
    /// not 0 counts a full step (-1 or +1 by its sign).</summary>
    protected static Vector2 GetRawMoveVector(string horizontalAxis, string verticalAxis)
    {
        Vector2 move = new(Input.GetAxisRaw(horizontalAxis), Input.GetAxisRaw(verticalAxis));
        if (Input.GetButtonDown(horizontalAxis))
        {
            if (move.x < 0f) move.x = -1f;
            if (move.x > 0f) move.x = 1f;
        }
        if (Input.GetButtonDown(verticalAxis))
        {
            if (move.y < 0f) move.y = -1f;
            if (move.y > 0f) move.y = 1f;
        }
        return move;
    }

    /// <summary>The module's reused basic record, cleared.</summary>
    protected virtual BaseEventData GetBaseEventData()
    {
        _baseEventData ??= new BaseEventData(EventSystem);
        _baseEventData.Reset();
        return _baseEventData;
    }

    protected internal override void OnEnabled() => _eventSystem = GetComponent<EventSystem>();

    protected internal override void OnDisabled()
    {
        if (_eventSystem is { } es) es.UpdateModules();
    }
}
