using Engine;

namespace Tarn;

/// <summary>Opens a bundle asynchronously from a file at a byte offset, without a CRC check.</summary>
public class FileOffset : IAB
{
    public AssetBundleCreateRequest abcr;

    public FileOffset(string file, int start, int length)
    {
        abcr = AssetBundle.LoadFromFileAsync(file, 0, (ulong)start);
    }

    public static IAB Create(string file, int start, int length) => new FileOffset(file, start, length);

    public bool isDone => abcr.IsDone;

    public AssetBundle assetBundle => abcr.AssetBundle;

    public virtual void Unload()
    {
        var bundle = abcr.AssetBundle;
        if (bundle != null) bundle.Unload(true);
        else Log.Error("abcr.assetBundle == null");
    }

    public virtual void TryCloseStream() { }
}
