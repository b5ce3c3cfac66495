using Engine;
using XTools;

namespace Tarn;

public static partial class AssetManager
{
    /// <summary>
    /// Loads the scene at asset path <paramref name="path"/> (replacing the current scene) once its bundle is loaded,
    /// then calls <paramref name="onEnd"/> with the bundle entry. A path the index does not know, a bundle that failed
    /// and a scene the bundle does not hold call <paramref name="onEnd"/> with null. A path that is loaded already
    /// raises <see cref="ArgumentException"/> before any reference is taken; a second load asked for while the first
    /// is still coming is logged and calls <paramref name="onEnd"/> with null. Either way the one reference of the
    /// path stays, so <see cref="UnloadScene"/> releases the bundle.
    /// </summary>
    public static void LoadScene(string path, Action<ABManager.Asset> onEnd)
    {
        if (path != null && Scenes.ContainsKey(path))
            throw new ArgumentException("scene " + path + " is loaded already", nameof(path));
        string bundle = ABManager.GetABNameByAssetPath(path);
        if (bundle == null)
        {
            if (onEnd != null) TimerMgrObj.Instance.AddUpdate(onEnd, (ABManager.Asset)null);
            return;
        }
        string sceneName = Path.GetFileNameWithoutExtension(path);
        var entry = ABManager.GetOrLoad(bundle, e => SceneStep(path, sceneName, e, onEnd));
        if (entry != null) SceneStep(path, sceneName, entry, onEnd);
    }

    private static void SceneStep(string path, string sceneName, ABManager.Asset entry, Action<ABManager.Asset> onEnd)
    {
        if (!Scenes.TryAdd(path, entry))
        {
            Log.Error("scene:{0} is loaded already!", path);
            entry.SubRef();
            if (onEnd != null) TimerMgrObj.Instance.AddUpdate(onEnd, (ABManager.Asset)null);
            return;
        }
        if (entry.assetBundle == null || !Engine.Scenes.IsRegistered(sceneName))
        {
            Log.Error("scene:{0} not find!", path);
            // Nothing was loaded: the path keeps no reference, so a later load may try again.
            Scenes.Remove(path);
            entry.SubRef();
            if (onEnd != null) TimerMgrObj.Instance.AddUpdate(onEnd, (ABManager.Asset)null);
            return;
        }
        var op = Engine.Scenes.LoadAsync(sceneName);
        TimerMgrObj.Instance.AddUpdate(() =>
        {
            if (!op.IsDone) return true;
            onEnd?.Invoke(entry);
            return false;
        });
    }

    /// <summary>Drops the scene's reference on its bundle entry and unloads the scene.</summary>
    public static void UnloadScene(string path)
    {
        if (Scenes.TryGetValue(path, out var entry))
        {
            entry.SubRef();
            Scenes.Remove(path);
        }
        Engine.Scenes.UnloadAsync(Path.GetFileNameWithoutExtension(path));
    }
}
