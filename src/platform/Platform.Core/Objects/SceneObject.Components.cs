namespace Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// Adds a component. A behaviour's created hook (and its enabled hook) runs inside this call when the object
    /// is active in the hierarchy; otherwise they run when it first becomes active. Adding a
    /// <see cref="RectTransform"/> replaces the plain transform and keeps the placement.
    /// </summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed) throw new InvalidOperationException("Cannot add a component to a destroyed object.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform)) return _transform;
        if (type == typeof(RectTransform))
        {
            if (_transform is RectTransform existing) return existing;
            return ReplaceTransformWithRect();
        }
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Bind(this);
        _components.Add(c);
        c.OnAttached();
        return c;
    }

    /// <summary>The existing component of the type, or a new one.</summary>
    public T GetOrAddComponent<T>() where T : Component => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>The first component assignable to T (subclasses and interfaces count), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var comps = _components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T t && !comps[i].IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var comps = _components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (type.IsInstanceOfType(comps[i]) && !comps[i].IsDestroyed) return comps[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>All components assignable to T, in the order they were added.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponentsInto(list);
        return list.ToArray();
    }

    /// <summary>Appends the components assignable to T to <paramref name="results"/> (cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        GetComponentsInto(results);
    }

    internal void GetComponentsInto<T>(List<T> results) where T : class
    {
        var comps = _components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T t && !comps[i].IsDestroyed) results.Add(t);
        }
    }

    /// <summary>The nearest component of the type on this object or its ancestors, or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = _transform; t is not null; t = t.Parent)
        {
            T? c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>() where T : class
    {
        var list = new List<T>();
        for (Transform? t = _transform; t is not null; t = t.Parent) t.SceneObject.GetComponentsInto(list);
        return list.ToArray();
    }

    /// <summary>The first component of the type on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            T? c = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>All components of the type on this object and its descendants, depth first; inactive objects only on request.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponentsInto(results);
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(results, includeInactive);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
    }

    private RectTransform ReplaceTransformWithRect()
    {
        Transform old = _transform;
        var rt = new RectTransform();
        rt.Bind(this);
        rt.TakeOver(old);
        _components[0] = rt;
        _transform = rt;
        old.MarkDestroyed();
        return rt;
    }
}
