namespace Engine;

/// <summary>
/// Named scenes made from templates. A load replaces the loaded scenes at the start of the next frame:
/// their objects are destroyed (objects kept across loads survive), the new scene's templates are instantiated
/// (without "(Clone)") and it becomes the active scene.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action<Scene>> s_registry = new(StringComparer.Ordinal);
    private static readonly List<(string Name, bool Additive, bool Unload, AsyncOp Op)> s_pending = new();

    /// <summary>The scene new objects go to.</summary>
    public static Scene ActiveScene => World.ActiveScene;

    public static int SceneCount => World.LoadedScenes.Count;

    public static Scene GetSceneAt(int index) => World.LoadedScenes[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (Scene s in World.LoadedScenes) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Raised after a scene was loaded and activated.</summary>
    public static event Action<Scene>? Loaded;

    /// <summary>Raised after a scene was unloaded.</summary>
    public static event Action<Scene>? Unloaded;

    /// <summary>Registers (or replaces) a scene whose content is the given templates, instantiated in order.</summary>
    public static void Register(string name, params Template[] templates)
    {
        ArgumentNullException.ThrowIfNull(name);
        Template[] copy = (Template[])templates.Clone();
        s_registry[name] = scene =>
        {
            foreach (Template t in copy) t.InstantiateInto(scene);
        };
    }

    /// <summary>Registers a scene built by code; <paramref name="build"/> runs with the new scene active.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        s_registry[name] = build ?? throw new ArgumentNullException(nameof(build));
    }

    public static bool IsRegistered(string name) => s_registry.ContainsKey(name);

    /// <summary>
    /// Loads a registered scene, replacing the loaded ones (or beside them when <paramref name="additive"/>).
    /// An unknown name logs an error and answers an operation that completes with that error.
    /// </summary>
    public static AsyncOp LoadAsync(string name, bool additive = false)
    {
        var op = new AsyncOp();
        s_pending.Add((name, additive, false, op));
        return op;
    }

    /// <summary>Unloads a loaded scene at the start of the next frame.</summary>
    public static AsyncOp UnloadAsync(string name)
    {
        var op = new AsyncOp();
        s_pending.Add((name, false, true, op));
        return op;
    }

    internal static void Reset()
    {
        s_registry.Clear();
        s_pending.Clear();
        Loaded = null;
        Unloaded = null;
    }

    /// <summary>Applies the loads and unloads requested before this frame.</summary>
    internal static void ProcessPending()
    {
        if (s_pending.Count == 0) return;
        var batch = s_pending.ToArray();
        s_pending.Clear();
        foreach (var (name, additive, unload, op) in batch)
        {
            if (unload) DoUnload(name, op);
            else DoLoad(name, additive, op);
        }
    }

    private static void DoLoad(string name, bool additive, AsyncOp op)
    {
        if (!s_registry.TryGetValue(name, out Action<Scene>? build))
        {
            string error = $"Scene '{name}' couldn't be loaded because it is not registered.";
            EngineLog.Error(error);
            op.Complete(error);
            return;
        }
        if (!additive)
        {
            foreach (Scene old in World.LoadedScenes.ToArray())
            {
                old.DestroyAllRoots();
                World.RemoveLoadedScene(old);
                RaiseUnloaded(old);
            }
        }
        var scene = new Scene(name);
        World.AddLoadedScene(scene);
        Scene previous = World.ActiveScene;
        World.SetActiveScene(scene);
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        if (additive && previous.IsLoaded) World.SetActiveScene(previous);
        op.SetProgress(1f);
        try { Loaded?.Invoke(scene); }
        catch (Exception e) { EngineLog.Exception(e); }
        op.Complete();
    }

    private static void DoUnload(string name, AsyncOp op)
    {
        Scene? scene = GetSceneByName(name);
        if (scene is null)
        {
            string error = $"Scene '{name}' is not loaded.";
            EngineLog.Error(error);
            op.Complete(error);
            return;
        }
        scene.DestroyAllRoots();
        World.RemoveLoadedScene(scene);
        if (World.ActiveScene == scene)
        {
            if (World.LoadedScenes.Count > 0)
            {
                World.SetActiveScene(World.LoadedScenes[0]);
            }
            else
            {
                var empty = new Scene("Empty");
                World.AddLoadedScene(empty);
                World.SetActiveScene(empty);
            }
        }
        RaiseUnloaded(scene);
        op.Complete();
    }

    private static void RaiseUnloaded(Scene scene)
    {
        try { Unloaded?.Invoke(scene); }
        catch (Exception e) { EngineLog.Exception(e); }
    }
}
