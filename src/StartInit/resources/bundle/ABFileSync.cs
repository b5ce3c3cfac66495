using Engine;

namespace Tarn;

/// <summary>Opens a bundle synchronously, inside the constructor, from a file at a byte offset.</summary>
public class ABFileSync : IAB
{
    private AssetBundle _assetBundle;

    public ABFileSync(string file, int start, int length)
    {
        _assetBundle = AssetBundle.LoadFromFile(file, 0, (ulong)start);
    }

    public static IAB Create(string file, int start, int length) => new ABFileSync(file, start, length);

    public bool isDone => true;

    public AssetBundle assetBundle => _assetBundle;

    public void Unload()
    {
        if (_assetBundle != null)
        {
            _assetBundle.Unload(true);
            _assetBundle = null;
        }
    }

    public void TryCloseStream() { }
}
