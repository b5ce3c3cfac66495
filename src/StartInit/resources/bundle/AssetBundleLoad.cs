using System.Text;
using Engine;
using XTools;

namespace Tarn;

/// <summary>
/// The bundle records: one per bundle name that is loading or loaded, counted by the bundle entries that use it.
/// Main thread only.
/// </summary>
public static partial class AssetBundleLoad
{
    public static Dictionary<string, AB> ABs = new Dictionary<string, AB>();

    /// <summary>Bundle loads in flight.</summary>
    public static int LoadingCount;

    public static int TotalCount => ABs.Count;

    // Records collected by an unload pass; reused so that a pass allocates nothing.
    private static readonly List<AB> s_unloads = new List<AB>();

    /// <summary>
    /// The bundle of <paramref name="url"/> when it is loaded already; otherwise null, and <paramref name="fun"/> is
    /// called later (never during this call) with the bundle, or null on failure.
    /// </summary>
    public static AssetBundle GetOrLoad(string url, Action<AssetBundle> fun, string parent)
    {
        if (ABs.TryGetValue(url, out var ab))
        {
            ab.AddRef(parent);
            if (ab.isDone)
            {
                var bundle = ab.assetBundle;
                if (bundle != null) return bundle;
                // A failed record answers its failure like a missing one, so a caller that waits for the callback
                // is not left waiting.
                if (fun != null) TimerMgrObj.Instance.AddUpdate(fun, (AssetBundle)null);
                return null;
            }
            ab.AddCall(fun);
            return null;
        }

        string path = ResourcesPack.Find("AB/" + url, out var offset, out var length);
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("AssetBundle:{0} file not find!", url);
            if (fun != null) TimerMgrObj.Instance.AddUpdate(fun, (AssetBundle)null);
            return null;
        }

        if (!AssetManager.isMicroend || File.Exists(path))
        {
            ++LoadingCount;
            ab = AB.Get(url, Open(url, path, (int)offset, (int)length));
        }
        else
        {
            ab = AB.Get(url);
            var record = ab;
            ResourcesPack.Find("AB/" + url, (p, o, l) =>
            {
                ++LoadingCount;
                record.Init(string.IsNullOrEmpty(p) ? AB.FailedAB.Instance : Open(url, p, (int)o, (int)l));
            });
        }

        ab.AddRef(parent);
        ab.AddCall(fun);
        ABs.Add(url, ab);
        return null;
    }

    // A factory that throws leaves a record that ends as failed, instead of one that never ends.
    private static IAB Open(string url, string path, int offset, int length)
    {
        try
        {
            return ABFactory.CreateAB(path, offset, length) ?? AB.FailedAB.Instance;
        }
        catch (Exception e)
        {
            Log.Error("AssetBundle:{0} open error!", url);
            Log.Exception(e);
            return AB.FailedAB.Instance;
        }
    }

    /// <summary>Drops one reference on the record of <paramref name="url"/>.</summary>
    public static void Release(string url, string parent)
    {
        if (ABs.TryGetValue(url, out var ab)) ab.SubRef(parent);
        else Log.Error("ab {0} release must!", url);
    }

    /// <summary>Removes the record of <paramref name="url"/> without unloading it.</summary>
    public static void Release(string url) => ABs.Remove(url);

    public static AB Get(string url) => url != null && ABs.TryGetValue(url, out var ab) ? ab : null;

    /// <summary>Unloads every record that is done and has no references.</summary>
    public static void UnloadUnusedAssets()
    {
        foreach (var ab in ABs.Values)
            if (ab.isDone && ab.RefCount == 0) s_unloads.Add(ab);
        for (int i = 0; i < s_unloads.Count; i++)
        {
            var ab = s_unloads[i];
            ABs.Remove(ab.url);
            ab.Unload();
        }
        s_unloads.Clear();
    }

    /// <summary>
    /// Unloads every record whatever its count. Records still loading are kept: their poll still runs, and they are
    /// unloaded by a later pass once they are done.
    /// </summary>
    public static void UnloadAll()
    {
        foreach (var ab in ABs.Values)
            if (ab.isDone) s_unloads.Add(ab);
        for (int i = 0; i < s_unloads.Count; i++)
        {
            var ab = s_unloads[i];
            ABs.Remove(ab.url);
            ab.Unload();
        }
        s_unloads.Clear();
    }

    public static void GetDebugInfo(StringBuilder sb)
    {
        sb.AppendLine("AssetBundle Count:" + ABs.Count);
        foreach (var ab in ABs.Values)
        {
            sb.AppendFormat("asset:{0} refCount:{1}", ab.url, ab.RefCount);
            sb.AppendLine();
        }
    }
}
