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
        Init();
        using var stream = ApkFile.FindFileStream(Assets + file);
        if (stream == null)
            return null;
        if (stream is Archive.PartialInputStream)
        {
            var stored = new byte[stream.Length];
            stream.ReadExactly(stored);
            return stored;
        }
        if (ApkFile.TryGetSizes(Assets + file, out long length, out long compressed) && IsPlausible(length, compressed))
            return Inflate(stream, length);
        using var copy = CheckStream(stream);
        var bytes = new byte[copy.Length];
        copy.ReadExactly(bytes);
        return bytes;
    }

    // Deflate expands at most about 1032 to 1: a larger size in the directory is not believed (nothing of it is
    // allocated), the entry is copied as it comes instead.
    private static bool IsPlausible(long length, long compressed)
        => length >= 0 && length <= Array.MaxLength && length <= compressed * 1032 + 1024;

    /// <summary>
    /// Inflates a whole entry straight into an array of its stated size; the answer is what the entry holds,
    /// shorter or longer than stated.
    /// </summary>
    private static byte[] Inflate(Stream stream, long length)
    {
        var bytes = new byte[length];
        try
        {
            int n = stream.ReadAtLeast(bytes, bytes.Length, false);
            if (n < bytes.Length)
                return bytes.AsSpan(0, n).ToArray();
            int next = stream.ReadByte();
            if (next < 0)
                return bytes;
            var more = new MemoryStream();
            more.Write(bytes);
            more.WriteByte((byte)next);
            stream.CopyTo(more);
            return more.ToArray();
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            Logger.LogException(ex);
            throw new IOException("copying a package entry failed", ex);
        }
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
