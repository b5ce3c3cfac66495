namespace Tarn;

public partial class ResourcesPack
{
    // Tests point these at their own folders; otherwise the path roots hold.
    internal static string LocalBaseOverride;
    internal static string LocalTempOverride;

    internal static string LocalBase => LocalBaseOverride ?? ResourcesPath.LocalBasePath;
    internal static string LocalTemp => LocalTempOverride ?? ResourcesPath.LocalTempPath;

    /// <summary>The archives of the normal pack, lowest first; each opened and its header read.</summary>
    public static List<Archive> GetUniteZips()
    {
        var zips = ABServerInfo.current.isSplitRes ? GetSplitUniteZips() : GetDefaultUniteZips();

        string patch = LocalBase + ZipPack.patchname;
        if (File.Exists(patch))
        {
            var archive = Open(patch, 0);
            if (archive.current_version == null)
            {
                Log.Error("外部包没有版本文件!删除掉!");
                archive.Close();
                Delete(patch);
            }
            else if (zips.Count > 0 && zips[zips.Count - 1].current_version is Version last && last >= archive.current_version)
            {
                archive.Close();
                Delete(patch);
            }
            else
            {
                zips.Add(archive);
            }
        }

        var extended = GetDebugArchive();
        if (extended != null)
            zips.Add(extended);

        if (zips.Count == 0)
            Log.Error("查找内外部资源包失败!");
        return zips;
    }

    /// <summary>"Data.awb" stored in the package, else a local "FullData.awb": one archive at most.</summary>
    public static List<Archive> GetDefaultUniteZips()
    {
        var zips = new List<Archive>(4);
        var data = GetPackageArchive();
        if (data != null)
        {
            zips.Add(data);
            return zips;
        }
        AddFullData(zips);
        return zips;
    }

    /// <summary>"Data.awb" from the package when usable, then a local "FullData.awb".</summary>
    public static List<Archive> GetSplitUniteZips()
    {
        var zips = new List<Archive>(4);
        var data = GetPackageArchive();
        if (data != null)
            zips.Add(data);
        AddFullData(zips);
        return zips;
    }

    // A local "FullData.awb" when there is one; without it the base is missing.
    static void AddFullData(List<Archive> zips)
    {
        string full = LocalBase + ZipPack.FullName;
        if (File.Exists(full))
            zips.Add(Open(full, 0));
        else
            Log.Error("查找内部资源包失败!");
    }

    /// <summary>The base archive and the micro-client archive.</summary>
    public static List<Archive> GetMicroendUniteZips()
    {
        var zips = GetDefaultUniteZips();
        var micro = GetMicroendZip();
        if (micro != null)
            zips.Add(micro);
        return zips;
    }

    public static Archive GetMicroendZip()
    {
        string file = LocalBase + ZipPack.Microend;
        return File.Exists(file) ? Open(file, 0) : null;
    }

    /// <summary>The extension archive "extended.wp" in the temporary folder, or null.</summary>
    public static Archive GetDebugArchive()
    {
        string file = LocalTemp + ZipPack.extendedname;
        if (!File.Exists(file))
            return null;
        var archive = Open(file, 0);
        Log.Warning("查找扩展包成功！");
        return archive;
    }

    // A compressed "Data.awb" counts as absent: it cannot be read in place.
    static Archive GetPackageArchive()
    {
        if (!StreamingAssetLoad.IsExistFile(ZipPack.DefaultName))
            return null;
        if (!StreamingAssetLoad.GetFile(ZipPack.DefaultName, out string dstfile, out long offset))
            return null;
        return Open(dstfile, offset);
    }

    static Archive Open(string file, long offset)
    {
        var archive = new Archive(file, offset);
        archive.InitDefault();
        return archive;
    }

    static void Delete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
