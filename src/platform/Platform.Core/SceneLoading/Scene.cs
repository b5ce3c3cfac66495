namespace Engine;

/// <summary>A named set of root scene objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, bool isTemplateStorage = false)
    {
        Name = name;
        IsTemplateStorage = isTemplateStorage;
    }

    public string Name { get; }

    /// <summary>True while the scene is loaded (its objects live and run).</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The hidden holder of template objects: never active, never found.</summary>
    internal bool IsTemplateStorage { get; }

    public int RootCount => _roots.Count;

    internal List<SceneObject> Roots => _roots;

    /// <summary>A copy of the root objects, in order.</summary>
    public SceneObject[] GetRootObjects() => _roots.ToArray();

    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    internal void AddRoot(SceneObject so)
    {
        if (!_roots.Contains(so)) _roots.Add(so);
    }

    internal void RemoveRoot(SceneObject so) => _roots.Remove(so);

    internal void DestroyAllRoots()
    {
        while (_roots.Count > 0)
        {
            SceneObject root = _roots[^1];
            root.DestroyNow();
            _roots.Remove(root);
        }
    }

    public override string ToString() => Name;
}
