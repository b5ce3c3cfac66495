using Engine;

/// <summary>
/// The folder roots of the process, fixed at first use: the installed package, local storage,
/// the temporary cache and the micro-client folder. Every root that names a folder ends with "/".
/// </summary>
public static class ResourcesPath
{
    public const string PlatformKey = "Android";

    public static readonly string dataPath;
    public static readonly string streamingAssetsPath;
    public static readonly string projectPath;
    public static readonly string LocalBasePath;
    public static readonly string LocalDataPath;
    public static readonly string LocalTempPath;
    public static readonly string WritePath;
    public static readonly string MicroendPath;

    static ResourcesPath()
    {
        (dataPath, streamingAssetsPath) = ResolvePackage(App.DataPath, App.PackagePath + "/");

        projectPath = dataPath + "/../";
        LocalBasePath = App.PersistentDataPath + "/";
        LocalDataPath = LocalBasePath + "Data/";
        LocalTempPath = App.TemporaryCachePath + "/";
        WritePath = App.PersistentDataPath + "/";
        MicroendPath = LocalBasePath + "Microend/";

        EngineLog.Info((object)string.Format("Application dataPath:{0}", dataPath));
        EngineLog.Info((object)string.Format("streamingAssetsPath:{0}", streamingAssetsPath));
        EngineLog.Info((object)string.Format("LocalBasePath:{0}", LocalBasePath));
        EngineLog.Info((object)string.Format("LocalDataPath:{0}", LocalDataPath));
        EngineLog.Info((object)string.Format("LocalTempPath:{0}", LocalTempPath));
    }

    /// <summary>
    /// On a device the packaged files may sit in the install-time asset pack beside the base package:
    /// when that file exists both paths point into it.
    /// </summary>
    internal static (string dataPath, string streamingAssetsPath) ResolvePackage(string data, string streaming)
    {
        var candidate = data.Replace("base.apk", "split_install_time_asset_pack.apk");
        if (File.Exists(candidate))
            return (candidate, streaming.Replace("base.apk", "split_install_time_asset_pack.apk"));
        return (data, streaming);
    }
}
