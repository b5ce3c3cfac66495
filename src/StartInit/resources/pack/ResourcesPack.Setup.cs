namespace Tarn;

public partial class ResourcesPack
{
    /// <summary>Opens the normal pack: base and/or complete data, merged patches, extension archive.</summary>
    public static void InitUnite()
    {
        Release();
        var zips = GetUniteZips();
        if (zips.Count == 0)
        {
            Log.Error("查找内外部资源包失败!");
            return;
        }
        var pack = new ResourcesPack();
        pack.InitPatchUnite(zips);
        Instance = pack;
    }

    /// <summary>Opens a pack over a plain folder.</summary>
    public static void InitExterPath(string rootpath)
    {
        Release();
        var pack = new ResourcesPack();
        pack.InitExterDirectory(rootpath);
        Instance = pack;
    }

    public static void InitEmpty()
    {
        Release();
        var pack = new ResourcesPack();
        pack.InitEmptyFile();
        Instance = pack;
    }

    /// <summary>Drops the current pack; comes before any archive file of the pack is replaced.</summary>
    public static void Release()
    {
        var pack = Instance;
        if (pack == null)
            return;
        Instance = null;
        pack.Clear();
    }
}
