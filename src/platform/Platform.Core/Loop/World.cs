namespace Engine;

/// <summary>Process-wide state of the running world: scenes, hook lists, routines, queued destroys.</summary>
internal static partial class World
{
    private static readonly HookList s_update = new(HookKind.Update);
    private static readonly HookList s_lateUpdate = new(HookKind.LateUpdate);
    private static readonly HookList s_gui = new(HookKind.Gui);
    private static readonly List<Behaviour> s_firstRuns = new();
    private static readonly List<Routine> s_routines = new(64);
    private static readonly List<EngineObject> s_destroyQueue = new();
    private static readonly List<(EngineObject Obj, double At)> s_delayedDestroys = new();
    private static readonly Stack<List<SceneObject>> s_listPool = new();
    private static readonly List<Scene> s_scenes = new();

    private static Scene s_activeScene = null!;
    private static Scene s_keptScene = null!;
    private static Scene s_templateScene = null!;

    static World() => Reset();

    /// <summary>Number of completed frames.</summary>
    public static int Frame { get; set; }

    /// <summary>True while a frame runs.</summary>
    public static bool InFrame { get; set; }

    /// <summary>Index of the next frame to run: a frame started between frames is "next" for work posted then.</summary>
    public static int NextFrame => InFrame ? Frame + 1 : Frame;

    public static int UpdateCount => s_update.Count;

    public static Scene ActiveScene => s_activeScene;
    public static Scene KeptScene => s_keptScene;
    public static Scene TemplateScene => s_templateScene;
    public static IReadOnlyList<Scene> LoadedScenes => s_scenes;

    /// <summary>Forgets everything (objects are dropped without hooks) and starts with one empty scene.</summary>
    public static void Reset()
    {
        s_update.Clear();
        s_lateUpdate.Clear();
        s_gui.Clear();
        s_firstRuns.Clear();
        s_routines.Clear();
        Behaviour.ForgetAllRoutines();
        s_destroyQueue.Clear();
        s_delayedDestroys.Clear();
        s_scenes.Clear();
        Frame = 0;
        InFrame = false;
        s_templateScene = new Scene("(templates)", isTemplateStorage: true);
        s_keptScene = new Scene("KeepAcrossLoads");
        s_keptScene.IsLoaded = true;
        s_activeScene = new Scene("Main");
        s_activeScene.IsLoaded = true;
        s_scenes.Add(s_activeScene);
    }

    public static void SetActiveScene(Scene scene) => s_activeScene = scene;

    public static void AddLoadedScene(Scene scene)
    {
        scene.IsLoaded = true;
        if (!s_scenes.Contains(scene)) s_scenes.Add(scene);
    }

    public static void RemoveLoadedScene(Scene scene)
    {
        scene.IsLoaded = false;
        s_scenes.Remove(scene);
    }

    /// <summary>Calls one lifecycle hook, logging an exception instead of letting it out.</summary>
    public static void Call(Behaviour b, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Created: b.OnCreated(); break;
                case HookKind.Enabled: b.OnEnabled(); break;
                case HookKind.FirstRun: b.OnFirstRun(); break;
                case HookKind.Disabled: b.OnDisabled(); break;
                case HookKind.Destroyed: b.OnDestroyed(); break;
                case HookKind.Quit: b.OnQuit(); break;
                case HookKind.ParentChanged: b.OnTransformParentChanged(); break;
                case HookKind.ParentChanging: b.OnBeforeTransformParentChanged(); break;
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    /// <summary>A behaviour became active and enabled: queue its first run, or join the hook lists.</summary>
    public static void Register(Behaviour b)
    {
        if (!b._firstRunDone)
        {
            if (!b._firstRunPending)
            {
                b._firstRunPending = true;
                s_firstRuns.Add(b);
            }
            return;
        }
        AddToLists(b);
    }

    public static void Unregister(Behaviour b)
    {
        if (b._hooks.Update) s_update.Remove(b);
        if (b._hooks.LateUpdate) s_lateUpdate.Remove(b);
        if (b._hooks.Gui) s_gui.Remove(b);
    }

    private static void AddToLists(Behaviour b)
    {
        if (b._hooks.Update) s_update.Add(b);
        if (b._hooks.LateUpdate) s_lateUpdate.Add(b);
        if (b._hooks.Gui) s_gui.Add(b);
    }

    /// <summary>Runs the first-run hook of behaviours enabled since the last update phase.</summary>
    public static void RunFirstRuns()
    {
        // Index loop: a first-run hook may enable further behaviours, which run in this same pass.
        for (int i = 0; i < s_firstRuns.Count; i++)
        {
            Behaviour b = s_firstRuns[i];
            b._firstRunPending = false;
            if (b.IsDestroyed || !b._hooksEnabled || b._firstRunDone) continue;
            b._firstRunDone = true;
            Call(b, HookKind.FirstRun);
            if (b._hooksEnabled && !b.IsDestroyed) AddToLists(b);
        }
        s_firstRuns.Clear();
    }

    public static void RunUpdate() => s_update.Run();
    public static void RunLateUpdate() => s_lateUpdate.Run();
    public static void RunGui() => s_gui.Run();

    public static void AddRoutine(Routine r)
    {
        r._resumeFrame = NextFrame;
        s_routines.Add(r);
    }

    /// <summary>Steps every routine that is due; routines started during the pass wait for the next frame.</summary>
    public static void RunRoutines()
    {
        int w = 0;
        for (int i = 0; i < s_routines.Count; i++)
        {
            Routine r = s_routines[i];
            if (r.IsDone) continue;
            s_routines[w++] = r;
        }
        s_routines.RemoveRange(w, s_routines.Count - w);
        int count = s_routines.Count;
        int frame = Frame;
        for (int i = 0; i < count; i++)
        {
            Routine r = s_routines[i];
            if (r.IsReady(frame)) r.Advance();
        }
    }

    public static int RoutineCount
    {
        get
        {
            int n = 0;
            foreach (Routine r in s_routines) if (!r.IsDone) n++;
            return n;
        }
    }

    public static void QueueDestroy(EngineObject obj) => s_destroyQueue.Add(obj);

    public static void QueueDelayedDestroy(EngineObject obj, double at) => s_delayedDestroys.Add((obj, at));

    /// <summary>End of frame: destroys what was queued (and what those hooks queue in turn).</summary>
    public static void RunDestroys()
    {
        if (s_delayedDestroys.Count > 0)
        {
            double now = Time.Now;
            for (int i = s_delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, at) = s_delayedDestroys[i];
                if (at > now) continue;
                s_delayedDestroys.RemoveAt(i);
                EngineObject.Destroy(obj);
            }
        }
        for (int i = 0; i < s_destroyQueue.Count; i++)
        {
            EngineObject obj = s_destroyQueue[i];
            obj.DestroyQueued = false;
            if (!obj.IsDestroyed) obj.DestroyNow();
        }
        s_destroyQueue.Clear();
    }

    /// <summary>Runs the quit hook of every active and enabled behaviour of the loaded scenes.</summary>
    public static void RunQuitHooks()
    {
        var all = new List<Behaviour>();
        CollectObjects(all, includeInactive: false);
        foreach (Behaviour b in all)
        {
            if (b._hooksEnabled && !b.IsDestroyed) Call(b, HookKind.Quit);
        }
    }

    /// <summary>Destroys every object of every scene, running their disabled and destroyed hooks.</summary>
    public static void DestroyAll()
    {
        foreach (Scene s in s_scenes.ToArray()) s.DestroyAllRoots();
        s_keptScene.DestroyAllRoots();
        RunDestroys();
    }

    public static List<SceneObject> RentObjectList() => s_listPool.Count > 0 ? s_listPool.Pop() : new List<SceneObject>();

    public static void ReturnObjectList(List<SceneObject> list)
    {
        list.Clear();
        if (s_listPool.Count < 8) s_listPool.Push(list);
    }
}
