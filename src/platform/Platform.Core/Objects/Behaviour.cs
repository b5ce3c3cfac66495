namespace Engine;

/// <summary>
/// A component with an enabled flag, lifecycle hooks and routines. Hooks are opt-in: the engine calls
/// <see cref="OnUpdate"/>, <see cref="OnLateUpdate"/> and <see cref="OnGui"/> only on types that override them.
/// </summary>
/// <remarks>
/// Engine order: <see cref="OnCreated"/> (once, when first active in the hierarchy, inside AddComponent when it is),
/// <see cref="OnEnabled"/> (each time it becomes active and enabled), <see cref="OnFirstRun"/> (once, at the start of
/// the next update phase, before the first <see cref="OnUpdate"/>), then every frame <see cref="OnUpdate"/>, routines,
/// <see cref="OnLateUpdate"/>, <see cref="OnGui"/>; <see cref="OnDisabled"/> when it stops being active and enabled,
/// <see cref="OnDestroyed"/> when destroyed (only if it was created), <see cref="OnQuit"/> once when the application quits.
/// An exception thrown by a hook is logged and the loop goes on.
/// </remarks>
public partial class Behaviour : Component
{
    [NonSerialized] private bool _enabled = true;
    [NonSerialized] internal bool _created;
    [NonSerialized] internal bool _hooksEnabled;
    [NonSerialized] internal bool _firstRunDone;
    [NonSerialized] internal bool _firstRunPending;
    // Only the update list's slot lives here: the few engine fields before a derived type's own keep its first
    // fields on the cache line of the object's header, which the update call reads (EngineBenchmarks). The other
    // lists keep their slots themselves.
    [NonSerialized] internal int _updateSlot = -1;
    [NonSerialized] internal readonly HookMask _hooks;

    public Behaviour()
    {
        _hooks = HookMask.For(GetType());
    }

    /// <summary>The own enabled flag; changing it runs the enabled or disabled hook when the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed && SceneObject is not null) Refresh();
        }
    }

    /// <summary>Enabled and its scene object active in the hierarchy (and the enabled hook has run).</summary>
    public bool IsActiveAndEnabled => _hooksEnabled;

    /// <summary>Sets the flag without running hooks (the object is known to be inactive).</summary>
    internal void SetEnabledSilently(bool value) => _enabled = value;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstRun() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnQuit() { }
    /// <summary>The size or pivot of this object's rect transform changed (sent at once by the rect transform).</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }
    /// <summary>An animation of this object (an <see cref="Animator"/>) has just written its values.</summary>
    protected internal virtual void OnDidApplyAnimationProperties() { }
    /// <summary>The immediate-mode GUI pass (see <see cref="Gui"/>); runs after the canvases are drawn.</summary>
    protected internal virtual void OnGui() { }

    internal override void OnAttached() => Refresh();

    internal override void OnActiveChanged() => Refresh();

    /// <summary>Brings the hook state in line with the flags: created, then enabled or disabled.</summary>
    internal void Refresh()
    {
        if (IsDestroyed) return;
        bool active = SceneObject.ActiveInHierarchy;
        if (active && !_created)
        {
            _created = true;
            World.Call(this, HookKind.Created);
            if (IsDestroyed) return;
            active = SceneObject.ActiveInHierarchy;
        }
        bool want = active && _enabled;
        if (want && !_hooksEnabled)
        {
            _hooksEnabled = true;
            World.Call(this, HookKind.Enabled);
            if (_hooksEnabled && !IsDestroyed) World.Register(this);
        }
        else if (!want && _hooksEnabled)
        {
            Disable();
        }
    }

    private void Disable()
    {
        _hooksEnabled = false;
        World.Unregister(this);
        StopAllRoutines();
        World.Call(this, HookKind.Disabled);
    }

    internal override void DestroyFromOwner()
    {
        if (IsDestroyed) return;
        if (_hooksEnabled) Disable();
        StopAllRoutines();
        if (_created) World.Call(this, HookKind.Destroyed);
        base.DestroyFromOwner();
    }
}
