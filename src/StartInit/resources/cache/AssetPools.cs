using Engine;
using Tarn;

namespace Kp;

/// <summary>
/// A template whose given-back instances wait in a queue to be handed out again. Every instance it makes carries
/// a <see cref="PoolComponent"/> naming it. Queued instances destroyed from outside are skipped, never handed out.
/// </summary>
public class AssetPools : IResource
{
    private static readonly List<SceneObject> temps = new();

    protected IAsset asset;
    protected bool isLoadEnd;
    protected bool isRelease;
    protected readonly Queue<PoolComponent> pools = new();

    private int _cacheCount;

    public bool isDone => asset != null ? asset.isDone : isLoadEnd;

    /// <summary>Whether <see cref="Release"/> was called.</summary>
    public bool IsReleased => isRelease;

    /// <summary>The instances waiting to be handed out (tests and tools).</summary>
    internal int Pooled => pools.Count;

    public void Load(string assetpath, int cacheCount)
    {
        if (asset != null)
        {
            Log.Error("AssetPools assetpath {0} not null!", assetpath);
            return;
        }
        _cacheCount = cacheCount;
        asset = RALoad.Load<Template>(assetpath, RALoad.PrefabSuffix, OnLoadEnd);
    }

    // The instances made ahead of time join the queue, so they are handed out first.
    private void OnLoadEnd(IAsset request)
    {
        if (isRelease) return;
        if (request?.asset != null)
        {
            for (int i = 0; i < _cacheCount; i++)
            {
                SceneObject go = Get();
                if (go != null) temps.Add(go);
            }
            for (int i = 0; i < temps.Count; i++) OnRecycle(temps[i]);
            temps.Clear();
        }
        isLoadEnd = true;
    }

    public SceneObject Get()
    {
        while (pools.Count > 0)
        {
            PoolComponent pc = pools.Dequeue();
            if (!pc || !pc.go) continue;
            pc.inPool = false;
            pc.go.SetActive(true);
            return pc.go;
        }
        if (isRelease || asset == null || !asset.isDone || asset.asset == null) return null;
        SceneObject clone = asset.Instantiate();
        if (clone == null) return null;
        PoolComponent component = clone.AddComponent<PoolComponent>();
        component.pools = this;
        component.go = clone;
        clone.SetActive(true);
        return clone;
    }

    public SceneObject Instantiate() => Get();

    public void GetOrLoad(Action<SceneObject> onend)
    {
        if (asset == null)
        {
            Log.Error("asset is null!");
            onend?.Invoke(null);
            return;
        }
        if (onend == null)
        {
            Log.Error("onend is null!");
            return;
        }
        if (asset.isDone)
        {
            onend(Get());
            return;
        }
        // Released meanwhile: the waiter hears that no instance comes.
        asset.AddEnd(_ => onend(isRelease ? null : Get()));
    }

    public void Recycle(SceneObject go) => OnRecycle(go);

    public void DestroyCache()
    {
        while (pools.Count > 0)
        {
            PoolComponent pc = pools.Dequeue();
            if (pc && pc.go) EngineObject.Destroy(pc.go);
        }
    }

    public void Release()
    {
        DestroyCache();
        isRelease = true;
        isLoadEnd = false;
        asset?.SubRef();
        asset = null;
    }

    /// <summary>Gives <paramref name="go"/> back to the pool that made it (whichever pool this is called on), or
    /// destroys it when it has none or its pool is released. An instance already waiting in its pool is refused
    /// (logged) and stays queued once.</summary>
    public static void OnRecycle(SceneObject go)
    {
        if (!go) return;
        PoolComponent pc = go.GetComponent<PoolComponent>();
        if (!pc || pc.pools == null)
        {
            EngineObject.Destroy(go);
            return;
        }
        try
        {
            AssetPools pool = pc.pools;
            if (pool.isRelease)
            {
                EngineObject.Destroy(go);
                return;
            }
            // Queued twice, it would be handed to two users.
            if (pc.inPool)
            {
                Log.Error("AssetPools recycle {0} again!", go.Name);
                return;
            }
            if (go.ActiveSelf) go.SetActive(false);
            go.Transform.SetParent(null, false);
            pc.inPool = true;
            pool.pools.Enqueue(pc);
        }
        catch (Exception e)
        {
            EngineObject.Destroy(go);
            Log.Exception(e);
        }
    }
}
