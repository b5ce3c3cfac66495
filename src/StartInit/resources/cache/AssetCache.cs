using Engine;
using Tarn;

namespace Kp;

/// <summary>
/// Object templates by name, with at most <see cref="MaxCnt"/> template loads in flight; further requests wait
/// and start as loads end. Every callback of <see cref="LoadPrefab"/> is called exactly once: with its own
/// instance, or with null when the template cannot be had (unknown name, failed load, cache destroyed meanwhile).
/// </summary>
public class AssetCache
{
    public class LoadData
    {
        public string name;
        public List<Action<SceneObject>> onend;
    }

    public static int MaxCnt = 10;
    public static int prefab_count = 1;

    private readonly Func<IResource> CreateResource;
    private readonly Action<SceneObject> RecycleResource;
    private readonly Dictionary<string, IResource> assets = new();
    private readonly Dictionary<string, List<Action<SceneObject>>> loadDict = new();
    // Arrival order of the waiting names.
    private readonly OrderedDictionary<string, LoadData> loadQueue = new();

    public AssetCache(Func<IResource> CreateResource = null, Action<SceneObject> RecycleResource = null)
    {
        this.CreateResource = CreateResource ?? (static () => new AssetResource());
        this.RecycleResource = RecycleResource;
    }

    /// <summary>Template loads in flight (tests and tools).</summary>
    internal int InFlight => loadDict.Count;

    /// <summary>Names waiting for a load slot (tests and tools).</summary>
    internal int Waiting => loadQueue.Count;

    public bool isDone
    {
        get
        {
            foreach (IResource r in assets.Values)
                if (!r.isDone) return false;
            return true;
        }
    }

    public IResource Get(string name)
    {
        if (!assets.TryGetValue(name, out IResource r))
        {
            Log.Error("AssetCache.Get(" + name + " not find!)");
            return null;
        }
        if (!r.isDone)
        {
            Log.Error("AssetCache.Get(" + name + " not done!)");
            return null;
        }
        return r;
    }

    public SceneObject Instantiate(string name)
    {
        SceneObject go = Get(name)?.Instantiate();
        if (go == null) Log.Error(name + " Instantiate not find!");
        return go;
    }

    public void Preload(string name, int count)
    {
        if (string.IsNullOrEmpty(name) || assets.ContainsKey(name)) return;
        IResource r = CreateResource();
        r.Load(name, prefab_count);
        assets.Add(name, r);
    }

    public void LoadPrefab(string name, Action<SceneObject> onend)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("LoadPrefab is null!");
            onend?.Invoke(null);
            return;
        }
        if (loadDict.Count < MaxCnt)
        {
            StartLoad(name, new List<Action<SceneObject>> { onend });
            return;
        }
        if (!loadQueue.TryGetValue(name, out LoadData data))
        {
            data = new LoadData { name = name, onend = new List<Action<SceneObject>>() };
            loadQueue.Add(name, data);
        }
        data.onend.Add(onend);
    }

    public void Recycle(SceneObject go)
    {
        if (RecycleResource != null) RecycleResource(go);
        else EngineObject.Destroy(go);
    }

    /// <summary>Releases and forgets every resource. Loads in flight still complete (with null when their
    /// resource is gone) and waiting names still start, in new resources.</summary>
    public void Destroy()
    {
        foreach (IResource r in assets.Values) r.Release();
        assets.Clear();
    }

    private void StartLoad(string name, List<Action<SceneObject>> callbacks)
    {
        if (loadDict.TryGetValue(name, out var waiting))
        {
            waiting.AddRange(callbacks);
            return;
        }
        loadDict.Add(name, callbacks);
        if (!assets.TryGetValue(name, out IResource r))
        {
            r = CreateResource();
            r.Load(name, 0);
            assets.Add(name, r);
        }
        bool completed = false;
        try
        {
            r.GetOrLoad(go =>
            {
                if (completed) return;
                completed = true;
                Complete(name, r, go);
            });
        }
        catch (Exception e)
        {
            LOG.Exception(e);
            if (!completed)
            {
                completed = true;
                Complete(name, r, null);
            }
        }
    }

    private void Complete(string name, IResource r, SceneObject go)
    {
        if (loadDict.Remove(name, out var callbacks))
        {
            for (int i = 0; i < callbacks.Count; i++)
            {
                // The first waiter gets the load's instance, each further one its own.
                SceneObject instance = go == null ? null : i == 0 ? go : r.Get();
                try { callbacks[i]?.Invoke(instance); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        while (loadQueue.Count > 0 && loadDict.Count < MaxCnt)
        {
            LoadData next = loadQueue.GetAt(0).Value;
            loadQueue.RemoveAt(0);
            StartLoad(next.name, next.onend);
        }
    }
}
