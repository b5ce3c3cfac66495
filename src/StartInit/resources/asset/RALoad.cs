/*
 * Turns short names into full asset paths through the group table and passes them to the asset
 * manager. Load and TryLoad leave the caller owning one reference, while the prefab and material
 * wrappers hold it only until their callback returns. An unregistered name reaches the callback as
 * null on a later update, and exceptions from wrapped callbacks are logged, not passed on.
 */
using Engine;
using Tarn;
using XTools;

/// <summary>Loads by short name through the asset group "Tarn"; the wrappers drop the load's reference after
/// their callback.</summary>
public static class RALoad
{
    /// <summary>The engine's file extension of object templates.</summary>
    public const string PrefabSuffix = ".prefab";

    public static IAsset Load<T>(string name, string suffix, Action<IAsset> fun) where T : EngineObject
        => LoadImp<T>(name, suffix, fun, true);

    public static IAsset TryLoad<T>(string name, string suffix, Action<IAsset> fun) where T : EngineObject
        => LoadImp<T>(name, suffix, fun, false);

    /// <summary>
    /// logMissing silences only the report of an unregistered name; an empty name is logged either
    /// way and returns null without calling fun.
    /// </summary>
    private static IAsset LoadImp<T>(string name, string suffix, Action<IAsset> fun, bool logMissing) where T : EngineObject
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error(logMissing ? "Load<{0}> name is null!" : "TryLoad<{0}> name is null!", typeof(T).Name);
            return null;
        }
        // A dot anywhere counts as an extension: with ".prefab", "hero" becomes "hero.prefab" but
        // "hero.v2" is looked up unchanged.
        if (name.IndexOf('.') < 0) name += suffix;
        if (IntGroup.tryGetValue(IntGroup.Tarn, name, out var path)) return AssetManager.Load<T>(path, fun);
        if (logMissing) Log.Error("group:{0} asset:{1} not find!", IntGroup.Tarn, name);
        if (fun != null) TimerMgrObj.Instance.AddUpdate(fun, (IAsset)null);
        return null;
    }

    public static void InstantiatePrefab(string name, Action<SceneObject> fun)
    {
        Load<Template>(name, PrefabSuffix, request =>
        {
            try
            {
                fun(request?.Instantiate());
            }
            catch (Exception e)
            {
                Log.Error("InstantiatePrefab:{0} error!", name);
                Log.Exception(e);
            }
            // Reached even when fun threw, so the load's reference is still returned; a clone made
            // above holds its own.
            request?.SubRef();
        });
    }

    public static void LoadPrefab(string name, Action<IAsset> fun)
    {
        Load<Template>(name, PrefabSuffix, request => CallAndRelease(name, request, fun));
    }

    /// <summary>
    /// The returned handle loses this load's reference once fun has run, so a caller keeping it
    /// longer must call AddRef.
    /// </summary>
    public static IAsset TryLoadPrefab(string name, Action<IAsset> fun)
        => TryLoad<Template>(name, PrefabSuffix, request => CallAndRelease(name, request, fun));

    private static void CallAndRelease(string name, IAsset request, Action<IAsset> fun)
    {
        try
        {
            fun(request);
        }
        catch (Exception e)
        {
            Log.Error("LoadPrefab:{0} error!", name);
            Log.Exception(e);
        }
        request?.SubRef();
    }

    /// <summary>
    /// Loads a material by short name (".mat" appended without a dot). A name that is not registered calls
    /// <paramref name="fun"/> with null on the next frame.
    /// </summary>
    public static void LoadMat(string name, Action<Material> fun)
    {
        Load<Material>(name, ".mat", request =>
        {
            try
            {
                fun(request?.asset as Material);
            }
            catch (Exception e)
            {
                Log.Error("LoadMat:{0} error!", name);
                Log.Exception(e);
            }
            request?.SubRef();
        });
    }

    /// <summary>
    /// fun also runs when the scene could not be loaded, and is not told so; a path already loaded
    /// raises ArgumentException instead.
    /// </summary>
    public static void LoadScene(string assetPath, Action fun)
        => AssetManager.LoadScene(assetPath, entry => fun());

    public static Stream GetStream(string name) => ResourcesPack.FindBaseStream(name);
}
