namespace Engine;

/// <summary>
/// An object in a scene: a name, a layer, an own active flag, a <see cref="Transform"/> (always the first component)
/// and further components. A new scene object is a root of the active scene.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    [NonSerialized] internal readonly List<Component> _components = new(4);
    [NonSerialized] internal Transform _transform;
    [NonSerialized] internal Scene _scene;
    [NonSerialized] private bool _activeSelf = true;
    [NonSerialized] internal bool _activeInHierarchy;
    [NonSerialized] private int _layer;

    public SceneObject() : this("New Object") { }

    public SceneObject(string name) : this(name, null, null) { }

    /// <summary>Creates the object under <paramref name="parent"/> (local placement at the origin).</summary>
    public SceneObject(string name, Transform? parent) : this(name, parent, null) { }

    /// <summary>Creates the object with components of the given types added in order.</summary>
    public SceneObject(string name, params Type[] components) : this(name, null, components) { }

    internal SceneObject(string name, Transform? parent, Type[]? components, Scene? scene = null, bool rect = false, bool startInactive = false)
    {
        Name = name ?? string.Empty;
        _activeSelf = !startInactive;
        bool wantsRect = rect || (components is not null && Array.IndexOf(components, typeof(RectTransform)) >= 0);
        _transform = wantsRect ? new RectTransform() : new Transform();
        _transform.Bind(this);
        _components.Add(_transform);
        if (parent is not null && EngineObject.IsAlive(parent))
        {
            _scene = parent.SceneObject._scene;
            parent.AddChildInternal(_transform);
        }
        else
        {
            _scene = scene ?? World.ActiveScene;
            _scene.AddRoot(this);
        }
        RecomputeActiveSelfOnly();
        if (components is not null)
        {
            foreach (Type t in components)
            {
                if (t == typeof(Transform) || t == typeof(RectTransform)) continue;
                AddComponent(t);
            }
        }
    }

    public Transform Transform => _transform;

    /// <summary>The scene the object belongs to (that of its root).</summary>
    public Scene Scene => _scene;

    /// <summary>Layer number 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Layer must be 0..31.");
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active, and in a loaded scene (template objects never are).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>
    /// Sets the own active flag. Activating runs the created and enabled hooks of behaviours that become active;
    /// deactivating runs their disabled hooks and stops their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        PropagateActive();
    }

    /// <summary>Number of components, the transform included.</summary>
    public int ComponentCount => _components.Count;

    /// <summary>Finds an active object by name, or by a path of names ("a/b/c"; a leading "/" anchors at a root).</summary>
    public static SceneObject? Find(string path) => World.FindActive(path);

    internal void RecomputeActiveSelfOnly()
    {
        Transform? p = _transform.Parent;
        _activeInHierarchy = _activeSelf && !_scene.IsTemplateStorage && (p is null ? true : p.SceneObject._activeInHierarchy);
    }

    /// <summary>Recomputes the active-in-hierarchy flags below this object and tells the components whose flag flipped.</summary>
    internal void PropagateActive()
    {
        var changed = World.RentObjectList();
        CollectActiveChanges(changed);
        for (int i = 0; i < changed.Count; i++)
        {
            SceneObject so = changed[i];
            if (so.IsDestroyed) continue;
            var comps = so._components;
            for (int c = 0; c < comps.Count; c++)
            {
                Component comp = comps[c];
                if (!comp.IsDestroyed) comp.OnActiveChanged();
            }
        }
        World.ReturnObjectList(changed);
    }

    private void CollectActiveChanges(List<SceneObject> changed)
    {
        bool before = _activeInHierarchy;
        RecomputeActiveSelfOnly();
        if (before != _activeInHierarchy) changed.Add(this);
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectActiveChanges(changed);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        // The object's own components go first (in order), then its children.
        var comps = _components;
        for (int i = 1; i < comps.Count; i++) comps[i].DestroyFromOwner();
        var children = _transform._children;
        while (children.Count > 0)
        {
            Transform child = children[children.Count - 1];
            child.SceneObject.DestroyNow();
        }
        _transform.DetachForDestroy();
        _scene.RemoveRoot(this);
        _transform.MarkDestroyed();
        _components.Clear();
        base.DestroyNow();
    }
}
