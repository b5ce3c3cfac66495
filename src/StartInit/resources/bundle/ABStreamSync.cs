/*
 * Finishes the load before the constructor returns, so isDone is constant and a failed load shows
 * only as a null assetBundle. The stream is kept in a field for TryCloseStream and Unload.
 */
using Engine;

namespace Tarn;

/// <summary>Opens a bundle synchronously, inside the constructor, from a region stream of an archive file.</summary>
public class ABStreamSync : IAB
{
    private AssetBundle _assetBundle;
    public Archive.DStream stream;

    public ABStreamSync(string file, int start, int length)
    {
        stream = FileStreamOffset.CreateStreamByFile(file, start, length);
        _assetBundle = AssetBundle.LoadFromStream(stream);
    }

    public static IAB Create(string file, int start, int length) => new ABStreamSync(file, start, length);

    public bool isDone => true;

    public AssetBundle assetBundle => _assetBundle;

    public void Unload()
    {
        if (_assetBundle != null)
        {
            _assetBundle.Unload(true);
            _assetBundle = null;
        }
        // Closed only after the bundle that was loaded from it; clearing both fields makes a
        // repeated Unload do nothing.
        if (stream != null)
        {
            stream.Close();
            stream = null;
        }
    }

    public void TryCloseStream() => stream?.TryClose();
}
