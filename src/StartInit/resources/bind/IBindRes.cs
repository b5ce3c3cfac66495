using Engine;

namespace Tarn;

/// <summary>
/// An owner of asset references: it loads through the asset manager, counts per path the references it took and
/// drops them all at once with <see cref="Reset"/>. Main thread only.
/// </summary>
public interface IBindRes
{
    /// <summary>The asset manager's request for the path, held here or not; adds no reference.</summary>
    IAsset Get(string assetPath);

    /// <summary>That request's asset as a <typeparamref name="T"/>; null without a request or of another type.</summary>
    T GetAsset<T>(string assetPath) where T : EngineObject;

    /// <summary>Loads by full path and counts one reference; <paramref name="onEnd"/> gets the request.</summary>
    IAsset LoadAsset<T>(string assetPath, Action<IAsset> onEnd) where T : EngineObject;

    /// <summary>Loads by group and short name and counts one reference; an unknown name counts nothing and calls
    /// <paramref name="onEnd"/> with null on the next frame.</summary>
    IAsset LoadAssetByGroup<T>(string group, string file, Action<IAsset> onEnd) where T : EngineObject;

    /// <summary>Drops one counted reference of the path.</summary>
    void Release(string assetPath);

    /// <summary>Loads a texture by short name (with its extension) in the group "Tarn".</summary>
    void LoadTexture(string filename, Action<Texture> onEnd);

    /// <summary>Drops every counted reference.</summary>
    void Reset();
}
