/*
 * Passes each asset request on to one private ResLoad that is created with the component, so Reset
 * and the destruction of the scene object both release through that same object.
 */
using Engine;

namespace Tarn;

/// <summary>A component that holds a <see cref="ResLoad"/> and releases it when its scene object is destroyed.</summary>
public class ResLoadComponent : Behaviour, IBindRes
{
    private readonly ResLoad resLoad = new();

    public IBindRes res => this;

    public IAsset Get(string assetPath) => resLoad.Get(assetPath);

    public T GetAsset<T>(string assetPath) where T : EngineObject => resLoad.GetAsset<T>(assetPath);

    public IAsset LoadAsset<T>(string assetPath, Action<IAsset> onEnd) where T : EngineObject => resLoad.LoadAsset<T>(assetPath, onEnd);

    public IAsset LoadAssetByGroup<T>(string group, string file, Action<IAsset> onEnd) where T : EngineObject
        => resLoad.LoadAssetByGroup<T>(group, file, onEnd);

    public void Release(string assetPath) => resLoad.Release(assetPath);

    public void LoadTexture(string filename, Action<Texture> onEnd) => resLoad.LoadTexture(filename, onEnd);

    public void Reset() => resLoad.Release();

    /// <summary>
    /// Runs the same parameterless Release as Reset; after a Reset it therefore comes a second time
    /// on the same ResLoad.
    /// </summary>
    protected override void OnDestroyed() => resLoad.Release();
}
