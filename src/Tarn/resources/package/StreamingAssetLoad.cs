using Engine;
using XTools;

namespace Tarn;

/// <summary>
/// Files that ship in the installed package's folder "assets/": existence, streams, bytes, and for
/// stored entries the package path and data offset, so the base archive is read in place.
/// Names are relative to "assets/".
/// </summary>
public static class StreamingAssetLoad
{
    public const string Prefix = "SA@";
    const string Assets = "assets/";

    /// <summary>The package opened at first use; null until then and after <see cref="Release"/>.</summary>
    public static ZipPack ApkFile;

    /// <summary>The package zip: the engine's package path, read when the package is opened.</summary>
    public static string PackagePath => App.PackagePath;

    public static void Init()
    {
        if (ApkFile != null)
            return;
        var zip = new ZipPack();
        ApkFile = zip;
        zip.Init(PackagePath, "");
    }

    public static bool IsExistFile(string file)
    {
        Init();
        return ApkFile.hasExist(Assets + file);
    }

    /// <summary>
    /// For a file stored uncompressed: the package path and the absolute offset of its data.
    /// Otherwise (missing or compressed) "" and 0 with false.
    /// </summary>
    public static bool GetFile(string file, out string dstfile, out long offset)
    {
        Init();
        using var stream = ApkFile.FindFileStream(Assets + file);
        if (stream is Archive.PartialInputStream window)
        {
            dstfile = ApkFile.FilePath;
            offset = window.StartPosition;
            return true;
        }
        dstfile = "";
        offset = 0;
        return false;
    }

    /// <summary>A readable, seekable stream over the file, or null.</summary>
    public static Stream GetFile(string file)
    {
        Init();
        return CheckStream(ApkFile.FindFileStream(Assets + file));
    }

    /// <summary>A window on the package is answered as it is; any other stream is copied into memory and closed.</summary>
    public static Stream CheckStream(Stream stream)
    {
        if (stream == null || stream is Archive.PartialInputStream)
            return stream;
        var ms = new MemoryStream(1024);
        try
        {
            if (!Utility.CopyStream(stream, ms, new byte[1024]))
                throw new IOException("copying a package entry failed");
        }
        finally
        {
            stream.Dispose();
        }
        ms.Position = 0;
        return ms;
    }

    public static byte[] GetFileBytes(string file)
    {
        using var stream = GetFile(file);
        if (stream == null)
            return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Reads the file into the start of <paramref name="bytes"/>; false when it is missing or does not fit.</summary>
    public static bool GetFileBytes(string file, byte[] bytes, out int lenght)
    {
        lenght = 0;
        using var stream = GetFile(file);
        if (stream == null)
            return false;
        lenght = checked((int)stream.Length);
        if (bytes == null || bytes.Length < lenght)
            return false;
        stream.ReadExactly(bytes, 0, lenght);
        return true;
    }

    /// <summary>Calls <paramref name="fun"/> with the name of every file under "assets/", the prefix removed.</summary>
    public static void EachAllFile(Action<string> fun)
    {
        Init();
        ApkFile.EachAllFile(name =>
        {
            if (name.StartsWith(Assets, StringComparison.Ordinal))
                fun(name.Substring(Assets.Length));
        });
    }

    public static void Release()
    {
        var zip = ApkFile;
        ApkFile = null;
        zip?.Release();
    }
}
