/*
 * Gives each pack test its own folder and points the static paths of the resource code at it, then
 * restores them on Dispose. Tests write a package or archives through the helpers first and open
 * the pack afterwards. Because the state is static, two live fixtures would overwrite each other's
 * paths.
 */
using System.IO.Compression;
using System.Text;
using Engine;
using Kp;
using Tarn;

namespace StartInit.Tests.Resources.Pack;

/// <summary>
/// A fresh folder holding the installed package ("package.zip"), local storage ("base/") and the
/// temporary folder ("temp/") of one test; everything the pack reads points there until disposed.
/// </summary>
public sealed class PackFixture : IDisposable
{
    public readonly string Root;
    public readonly string Package;
    public readonly string Base;
    public readonly string Temp;
    /// <summary>
    /// Field initializers run before the constructor body, so this and the next field hold the
    /// values from before the fixture changed them.
    /// </summary>
    readonly string _previousPackage = App.PackagePath;
    readonly bool _previousEcho = EngineLog.EchoToConsole;

    public PackFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "pack-tests-" + Guid.NewGuid().ToString("N")).Replace('\\', '/') + "/";
        Package = Root + "package.zip";
        Base = Root + "base/";
        Temp = Root + "temp/";
        Directory.CreateDirectory(Base);
        Directory.CreateDirectory(Temp);
        EngineLog.EchoToConsole = false;
        // Drops a pack that an earlier test may have left open before the paths change.
        ResourcesPack.Release();
        App.PackagePath = Package;
        StreamingAssetLoad.Release();
        ResourcesPack.LocalBaseOverride = Base;
        ResourcesPack.LocalTempOverride = Temp;
        TextLoad.LocalBaseOverride = Base;
        TextLoad.temp_bytes = null;
    }

    public void Dispose()
    {
        // The pack is released before the folder is deleted, so its archive files are not still
        // held open by it.
        ResourcesPack.Release();
        StreamingAssetLoad.Release();
        ResourcesPack.LocalBaseOverride = null;
        ResourcesPack.LocalTempOverride = null;
        TextLoad.LocalBaseOverride = null;
        TextLoad.temp_bytes = null;
        // The fixture never sets this flag itself; tests turn it on, and the reset here keeps it
        // from reaching the next one.
        ABServerInfo.current.isSplitRes = false;
        App.PackagePath = _previousPackage;
        EngineLog.EchoToConsole = _previousEcho;
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Entries from "name=text" pairs; a version adds "resoruce_config".</summary>
    public static (string, byte[])[] Entries(string version, params string[] pairs)
    {
        var list = new List<(string, byte[])>();
        if (version != null)
            list.Add(("resoruce_config", Encoding.UTF8.GetBytes(version + "\n")));
        foreach (var p in pairs)
        {
            // Splits at the first "=", so "a=b=c" gives the name "a" and the text "b=c". A pair
            // without "=" throws.
            int eq = p.IndexOf('=');
            list.Add((p[..eq], Encoding.UTF8.GetBytes(p[(eq + 1)..])));
        }
        return list.ToArray();
    }

    public static void WriteArchive(string file, (string name, byte[] data)[] entries)
    {
        var items = entries.Select(e => new KeyValuePair<string, Stream>(e.name, new MemoryStream(e.data))).ToList();
        Archive.Generate(file, items, new byte[64 * 1024]);
    }

    /// <summary>Writes the package with "assets/Data.awb" stored (or deflated) and any other files.</summary>
    public void WritePackage((string name, byte[] data)[] dataAwb, bool compressed = false)
    {
        string awb = Root + "Data.awb";
        WriteArchive(awb, dataAwb);
        // Create mode refuses an existing file, so a fixture can write its package only once.
        using var zip = ZipFile.Open(Package, ZipArchiveMode.Create);
        // The choice matters to the tests: the base archive is used from the package only when it
        // is stored uncompressed.
        zip.CreateEntryFromFile(awb, "assets/Data.awb", compressed ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
        zip.CreateEntry("assets/program_config").Open().Dispose();
    }

    public static string Read(string entry)
    {
        // Returns null for an unknown entry, and otherwise also checks that the reported length
        // equals the stream's.
        using var s = ResourcesPack.FindBaseStream(entry, out int lenght);
        if (s == null)
            return null;
        Assert.Equal(lenght, s.Length);
        return new StreamReader(s, Encoding.UTF8).ReadToEnd();
    }
}
