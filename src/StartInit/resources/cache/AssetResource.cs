/*
 * Keeps one counted request for a template and makes a fresh copy of it on demand, with no
 * pooling. Load must come first; without a request, the methods that hand out copies log an error
 * and yield null. GetOrLoad answers at once when the request is done and otherwise waits on it.
 * Release gives the reference back.
 */
using Engine;
using Tarn;

namespace Kp;

/// <summary>A template that clones a new instance for every request and destroys instances given back.</summary>
public class AssetResource : IResource
{
    protected IAsset asset;
    protected bool isLoadEnd;
    protected bool isRelease;

    public bool isDone => asset != null ? asset.isDone : isLoadEnd;

    /// <summary>
    /// cacheCount is ignored because no copies are kept. A second call while a request is held logs
    /// an error and keeps the first.
    /// </summary>
    public void Load(string assetpath, int cacheCount)
    {
        if (asset != null)
        {
            Log.Error("AssetPools assetpath {0} not null!", assetpath);
            return;
        }
        asset = RALoad.Load<Template>(assetpath, RALoad.PrefabSuffix, OnLoadEnd);
    }

    private void OnLoadEnd(IAsset request)
    {
        if (!isRelease) isLoadEnd = true;
    }

    public SceneObject Get()
    {
        if (asset == null)
        {
            Log.Error("asset is null!");
            return null;
        }
        SceneObject go = asset.Instantiate();
        if (go != null) go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Unlike Get, this refuses an unfinished request and leaves the copy's active state alone.
    /// </summary>
    public SceneObject Instantiate()
    {
        if (asset == null)
        {
            Log.Error("asset is null!");
            return null;
        }
        if (!asset.isDone)
        {
            Log.Error("asset is not isDone!");
            return null;
        }
        return asset.Instantiate();
    }

    public void GetOrLoad(Action<SceneObject> onend)
    {
        if (asset == null)
        {
            Log.Error("asset is null!");
            // A caller waiting for the instance (a cache's load slot) must hear that none comes.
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
        // Get reads the asset field only when the callback runs, so after a Release in between
        // onend receives null.
        asset.AddEnd(_ => onend(Get()));
    }

    public void Recycle(SceneObject go) => EngineObject.Destroy(go);

    public void DestroyCache() { }

    public void Release()
    {
        isLoadEnd = false;
        isRelease = true;
        asset?.SubRef();
        asset = null;
    }
}
