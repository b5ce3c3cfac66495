/*
 * Keeps a tally of the references one owner took, so they can be returned singly or all together.
 * Loads by group or texture name resolve to a full path and go through LoadAsset, which raises the
 * count. Both Release forms look the request up again by that path and drop the references on it.
 */
using Engine;
using XTools;

namespace Tarn;

/// <summary>Counts, per asset path, the references this owner took through the asset manager.</summary>
public class ResLoad : IBindRes
{
    /// <summary>Asset path to the number (above 0) of references held on its request.</summary>
    protected readonly Dictionary<string, int> assets = new();

    /// <summary>The references held on a path (tests and tools).</summary>
    internal int CountOf(string assetPath) => assets.TryGetValue(assetPath, out int n) ? n : 0;

    public virtual IAsset Get(string assetPath) => AssetManager.GetRequest(assetPath);

    public virtual T GetAsset<T>(string assetPath) where T : EngineObject => Get(assetPath)?.asset as T;

    public virtual void Reset() => Release();

    public virtual IAsset LoadAsset<T>(string assetPath, Action<IAsset> onEnd) where T : EngineObject
    {
        IAsset request = AssetManager.Load<T>(assetPath, r => onEnd(r));
        // Counted as soon as a handle exists, even if loading goes on: two loads of one path give
        // 2, and Release() then calls SubRef(2).
        if (request != null) assets[assetPath] = CountOf(assetPath) + 1;
        return request;
    }

    /// <summary>
    /// The reference is counted under the resolved full path, so Release needs that path, not
    /// filename.
    /// </summary>
    public virtual void LoadTexture(string filename, Action<Texture> onEnd)
    {
        LoadAssetByGroup<Texture>(IntGroup.Tarn, filename, r => onEnd?.Invoke(r?.asset as Texture));
    }

    public virtual IAsset LoadAssetByGroup<T>(string group, string file, Action<IAsset> onEnd) where T : EngineObject
    {
        if (IntGroup.tryGetValue(group, file, out string path)) return LoadAsset<T>(path, onEnd);
        Log.Error("group:{0} asset:{1} not find!", group, file);
        if (onEnd != null) TimerMgrObj.Instance.AddUpdate(onEnd, (IAsset)null);
        return null;
    }

    public virtual void Release(string assetPath)
    {
        if (!assets.TryGetValue(assetPath, out int count))
        {
            Log.Error("Release assetPath:{0} not find!", assetPath);
            return;
        }
        IAsset request = AssetManager.GetRequest(assetPath);
        if (request == null)
        {
            Log.Error("assetPath:{0} not find!", assetPath);
            return;
        }
        request.SubRef();
        // Removing at zero keeps stored counts above 0, so one Release too many stops at the
        // lookup above and cannot take another owner's reference.
        if (--count == 0) assets.Remove(assetPath);
        else assets[assetPath] = count;
    }

    /// <summary>Drops everything, one <c>SubRef(count)</c> per path.</summary>
    public void Release()
    {
        foreach (KeyValuePair<string, int> pair in assets)
        {
            IAsset request = AssetManager.GetRequest(pair.Key);
            if (request != null) request.SubRef(pair.Value);
            else Log.Error("Release {0} not find!", pair.Key);
        }
        assets.Clear();
    }
}
