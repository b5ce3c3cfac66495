namespace Engine;

/// <summary>A part attached to one scene object. The lookups are those of its scene object.</summary>
public abstract class Component : EngineObject
{
    [NonSerialized] private SceneObject _sceneObject = null!;
    [NonSerialized] private CanvasRole _canvasRole;

    public SceneObject SceneObject => _sceneObject;

    public Transform Transform => _sceneObject._transform;

    /// <summary>The scene object's name.</summary>
    public override string Name
    {
        get => _sceneObject is null ? base.Name : _sceneObject.Name;
        set { if (_sceneObject is null) base.Name = value; else _sceneObject.Name = value; }
    }

    internal void Bind(SceneObject owner) => _sceneObject = owner;

    /// <summary>
    /// The canvas's view of this component, from its type on first use (UiDrawBench: a field read per component
    /// instead of half a dozen failing type tests).
    /// </summary>
    internal CanvasRole CanvasRole => _canvasRole != CanvasRole.None ? _canvasRole : _canvasRole = RoleOf(this);

    private static CanvasRole RoleOf(Component c)
    {
        CanvasRole kind = c switch
        {
            Graphic => CanvasRole.Graphic,
            CanvasRenderer => CanvasRole.CanvasRenderer,
            CanvasGroup => CanvasRole.CanvasGroup,
            RectMask2D => CanvasRole.RectMask2D,
            Mask => CanvasRole.Mask,
            _ => CanvasRole.None,
        };
        return CanvasRole.Known | kind | (c is IMeshModifier ? CanvasRole.MeshModifier : CanvasRole.None);
    }

    public T AddComponent<T>() where T : Component => _sceneObject.AddComponent<T>();
    public T GetOrAddComponent<T>() where T : Component => _sceneObject.GetOrAddComponent<T>();
    public T? GetComponent<T>() where T : class => _sceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => _sceneObject.GetComponent(type);
    public bool TryGetComponent<T>(out T? component) where T : class => _sceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => _sceneObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => _sceneObject.GetComponents(results);
    public T? GetComponentInParent<T>() where T : class => _sceneObject.GetComponentInParent<T>();
    public T[] GetComponentsInParent<T>() where T : class => _sceneObject.GetComponentsInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _sceneObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => _sceneObject.GetComponentsInChildren(includeInactive, results);

    /// <summary>Called right after the component was added to its scene object.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the scene object's active-in-hierarchy flag flipped.</summary>
    internal virtual void OnActiveChanged() { }

    /// <summary>Runs the component's end hooks and marks it destroyed; the owner removes it from its list.</summary>
    internal virtual void DestroyFromOwner() => base.DestroyNow();

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        DestroyFromOwner();
        _sceneObject.RemoveComponent(this);
    }

    /// <summary>
    /// Called on a clone after the engine copied the fields of <paramref name="original"/> (see <see cref="Template"/>).
    /// Override to copy state the field copy skips, such as non-engine reference types.
    /// </summary>
    protected internal virtual void OnCloned(Component original) { }
}
