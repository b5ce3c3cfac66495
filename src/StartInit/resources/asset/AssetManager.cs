using Engine;
using XTools;

namespace Tarn;

/// <summary>
/// Loads single assets by full asset path and hands out counted handles; at most one request per path. Requests
/// that fall to zero references are unloaded in batches of <see cref="AssetCountUnload"/>. Main thread only.
/// </summary>
public static partial class AssetManager
{
    public static Dictionary<string, AssetRequest> requests = new Dictionary<string, AssetRequest>();

    public static Dictionary<string, ABManager.Asset> Scenes = new Dictionary<string, ABManager.Asset>();

    /// <summary>Micro-client mode; set by the launcher.</summary>
    public static bool isMicroend = true;

    /// <summary>Unreferenced requests that trigger an unload pass.</summary>
    public static int AssetCountUnload = 30;

    private static int _ZeroCount_;
    private static int _LoadingCount_;

    public static int ZeroCount => _ZeroCount_;

    public static int LoadingCount => _LoadingCount_;

    public static int Count => requests.Count;

    public static TimerFrame.Frame s_check_delete;

    private static readonly Func<bool> s_checkDelete = CheckDelete;
    private static readonly List<AssetRequest> s_unloads = new List<AssetRequest>();

    public static IAsset Load<T>(string file, Action<IAsset> onEnd) where T : EngineObject
        => LoadImp(file, typeof(T), null, onEnd);

    public static IAsset LoadType(string file, Type type, Action<IAsset> onEnd) => LoadImp(file, type, null, onEnd);

    public static IAsset LoadByGroup<T>(string group, string name, Action<IAsset> onEnd) where T : EngineObject
    {
        if (IntGroup.tryGetValue(group, name, out var path)) return Load<T>(path, onEnd);
        Log.Error("group:{0} asset:{1} not find!", group, name);
        if (onEnd != null) TimerMgrObj.Instance.AddUpdate(onEnd, (IAsset)null);
        return null;
    }

    /// <summary>The request of <paramref name="file"/>, without adding a reference.</summary>
    public static AssetRequest GetRequest(string file)
        => file != null && requests.TryGetValue(file, out var r) ? r : null;

    /// <summary>The loaded object of <paramref name="file"/>, or null.</summary>
    public static EngineObject Get(string file) => GetRequest(file)?.asset;

    public static T Get<T>(string file) where T : EngineObject => (T)Get(file);

    private static IAsset LoadImp(string file, Type type, Action<AssetRequest> beginLoad, Action<IAsset> onEnd)
    {
        if (requests.TryGetValue(file, out var request))
        {
            request.AddRef();
            if (onEnd != null)
            {
                if (request.isDone) TimerMgrObj.Instance.AddUpdate(onEnd, (IAsset)request);
                else request.AddEnd(onEnd);
            }
            return request;
        }

        request = AssetRequest.CreateRequest(file, type, onEnd);
        request.AddRef();
        requests.Add(file, request);
        if (beginLoad != null) beginLoad(request);
        else request.BeginLoad();
        return request;
    }

    internal static void ArmUnloadCheck()
    {
        if (s_check_delete == null) s_check_delete = TimerMgrObj.Instance.AddUpdate(s_checkDelete);
    }

    private static bool CheckDelete()
    {
        if (_ZeroCount_ < AssetCountUnload) return true;
        UnloadUnusedAssets();
        s_check_delete = null;
        return false;
    }

    /// <summary>Unloads every finished request without references, then the unused bundle entries and records.</summary>
    public static void UnloadUnusedAssets()
    {
        foreach (var r in requests.Values)
            if (r.isDone && r.RefCount == 0) s_unloads.Add(r);
        for (int i = 0; i < s_unloads.Count; i++)
        {
            var r = s_unloads[i];
            requests.Remove(r.assetPath);
            r.Unload();
        }
        s_unloads.Clear();
        ABManager.UnloadUnusedAssets();
        AssetBundleLoad.UnloadUnusedAssets();
    }

    /// <summary>False for the big background and big icon folders; else true for ".png" and ".jpg" in any case.</summary>
    public static bool IsSprite(string assetPath)
    {
        if (assetPath == null) return false;
        if (assetPath.StartsWith("Assets/Arts/UIData/Images/UIResources/A_BG", StringComparison.Ordinal)
            || assetPath.StartsWith("Assets/Arts/UIData/Images/Icons/A-ICON", StringComparison.Ordinal))
            return false;
        return assetPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            || assetPath.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Forgets every request, entry and record without unloading (a fresh start for tests and tools).</summary>
    internal static void ResetState()
    {
        requests.Clear();
        Scenes.Clear();
        _ZeroCount_ = 0;
        _LoadingCount_ = 0;
        if (s_check_delete != null) s_check_delete.bCannel = true;
        s_check_delete = null;
        ABManager.Assets.Clear();
        ABManager.AssetToAssetBundle.Clear();
        ABManager.Dependencies.Clear();
        AssetBundleLoad.ABs.Clear();
        AssetBundleLoad.LoadingCount = 0;
        IntGroup.Clear();
        SpriteAtlasInfo.atlasSprites.Clear();
        SpriteAtlasInfo.spriteToAtlas.Clear();
        SpriteAtlasInfo.assetPathToAtlas.Clear();
    }

    internal static void AddZero(int delta) => _ZeroCount_ += delta;

    internal static void AddLoading(int delta) => _LoadingCount_ += delta;
}
