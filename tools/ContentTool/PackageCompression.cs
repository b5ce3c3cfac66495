using System.IO.Compression;
using Tarn;

namespace ContentTool;

/// <summary>How an entry of the installed package is written.</summary>
internal static class PackageCompression
{
    /// <summary>
    /// Archives are stored, so that the player reads them in place; so is the launch screen's bundle, which the player
    /// reads before its first frame (inflating its megabytes would hold that frame back). The rest is compressed.
    /// </summary>
    public static CompressionLevel For(string entryName)
    {
        string name = entryName[(entryName.LastIndexOf('/') + 1)..];
        return name.EndsWith(ZipPack.suffix, StringComparison.Ordinal) || name == StartInit.LoginBundleFile
            ? CompressionLevel.NoCompression
            : CompressionLevel.Optimal;
    }
}
