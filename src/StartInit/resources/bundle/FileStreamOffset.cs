using Engine;

namespace Tarn;

/// <summary>Opens a bundle asynchronously from a region stream of an archive file.</summary>
public class FileStreamOffset : IAB
{
    public AssetBundleCreateRequest abcr;
    public Archive.DStream stream;

    public FileStreamOffset(string file, int start, int length)
    {
        stream = CreateStreamByFile(file, start, length);
        abcr = AssetBundle.LoadFromStreamAsync(stream);
    }

    public static IAB Create(string file, int start, int length) => new FileStreamOffset(file, start, length);

    /// <summary>The region stream of both stream-based kinds; it opens its file only when read.</summary>
    public static Archive.DStream CreateStreamByFile(string file, int start, int length)
        => new Archive.DStream(file, start, length);

    public bool isDone => abcr.IsDone;

    public AssetBundle assetBundle => abcr.AssetBundle;

    public void Unload()
    {
        var bundle = abcr.AssetBundle;
        if (bundle != null) bundle.Unload(true);
        else Log.Error("abcr.assetBundle == null");
        if (stream != null)
        {
            stream.Close();
            stream = null;
        }
    }

    public void TryCloseStream() => stream?.TryClose();
}
