/*
 * Derives version 2 in memory from the entries of version 1 and writes both to the server folder.
 * Run leads throughout: it reads the input, changes a picture and perhaps a module, clears the
 * folder, then writes patch, full data, loose files and installer. The configurations come last
 * because they carry the checksums of what was written before. Archive works on file paths, so
 * ReadArchive and WriteArchive go through temporary files, while the rest passes byte arrays. The
 * public fields must be set before Run is called.
 */
using System.IO.Compression;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Tarn;

namespace ContentTool;

/// <summary>
/// Writes the folder of the demo update server from an installed package (or its base archive), version 1:
/// <code>
/// ABServerInfo.txt            the update flow: patch list, complete data, update module (skipUpdate=0)
/// ABServerInfo.microend.txt   the same in micro-client mode
/// ABServerInfo.program.txt    the same, offering the installation package as a newer program
/// installed/                  version 1 as installed: Data.awb (and package.zip when a package was given)
/// patchs/V2.wp                the patch from version 1 to version 2
/// full/FullData.awb           complete data of version 2, with full/FullData.version.txt (version TAB md5)
/// microend/                   every file of version 2, with filelist.txt and version.txt
/// program/package.zip         the installation package of version 2
/// update/update_module.bytes  the update module
/// </code>
/// Version 2 is version 1 with one picture inverted and, with a module image given, that game-logic module replaced.
/// </summary>
internal sealed class Publisher
{
    public const string DefaultUrl = "http://127.0.0.1:8642/";

    /// <summary>The demo game server's TCP address ("host:port"; a ws:// address for WebSocket).</summary>
    public const string DefaultGameServer = "127.0.0.1:8650";

    /// <summary>
    /// Entry names inside the package. Run reads both, and Installer leaves both out of its copy
    /// and writes them anew, so the two places have to agree.
    /// </summary>
    private const string DataEntry = "assets/Data.awb";
    private const string ProgramConfigEntry = "assets/program_config";

    private readonly string _input;
    private readonly string _folder;

    public Publisher(string input, string folder)
    {
        _input = Path.GetFullPath(input);
        _folder = Path.GetFullPath(folder);
    }

    /// <summary>
    /// Start of each address in the configurations. Run adds a missing "/" at the end and accepts
    /// only http and https.
    /// </summary>
    public string BaseUrl = DefaultUrl;

    /// <summary>The game-server address the configurations hand to the game logic (key "game_server").</summary>
    public string GameServer = DefaultGameServer;

    /// <summary>The resource version of the patch; the revision after version 1's when null.</summary>
    public Version NewVersion;

    /// <summary>A module image that version 2 carries as "Dll/" + its file name + ".bytes".</summary>
    public string LogicModule;

    /// <summary>The texture entry to change; the first picture of the first bundle that has one when null.</summary>
    public string Picture;

    public void Run(TextWriter output)
    {
        string url = BaseUrl.EndsWith('/') ? BaseUrl : BaseUrl + "/";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            throw new ArgumentException("--url must be an http address: " + BaseUrl);

        byte[] package = null;
        byte[] data;
        // These values stand when the input is a bare archive or the package has no program
        // configuration.
        Version program = new Version(1, 0, 0);
        string[] programLines = { program.ToString(), "demo" };
        if (IsZip(_input))
        {
            package = File.ReadAllBytes(_input);
            using var zip = new ZipArchive(new MemoryStream(package, false), ZipArchiveMode.Read);
            data = ReadEntry(zip, DataEntry) ?? throw new InvalidDataException(_input + " has no " + DataEntry);
            var config = ReadEntry(zip, ProgramConfigEntry);
            if (config != null)
            {
                // The first line is the program version; the others are kept and go unchanged into
                // the new installer. A carriage return at a line's end is cut so that the version
                // parses.
                programLines = new StreamReader(new MemoryStream(config), Encoding.UTF8).ReadToEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
                program = Version.Parse(programLines[0]);
            }
        }
        else
        {
            data = File.ReadAllBytes(_input);
        }

        var v1 = ReadArchive(data, out var v1Version);
        if (v1Version == null)
            throw new InvalidDataException(_input + ": the base archive has no " + ResourceConfig.filename);
        var v2Version = NewVersion ?? Next(v1Version);
        // Equal versions are refused too. A part that is absent ranks below zero, so 1.2.0 counts
        // as above 1.2.
        if (v2Version <= v1Version)
            throw new ArgumentException($"version 2 ({v2Version}) must be above version 1 ({v1Version})");

        // A new list, so that replacing entries in it leaves v1 as it was for the later
        // comparison. The version entry is dropped here and written again with the new number.
        var v2 = v1.Where(e => e.Name != ResourceConfig.filename).ToList();
        string picture = ChangePicture(v2);
        output.WriteLine("picture changed: " + picture);
        if (LogicModule != null)
        {
            string name = "Dll/" + Path.GetFileName(LogicModule) + ".bytes";
            Replace(v2, name, File.ReadAllBytes(LogicModule));
            output.WriteLine("module replaced: " + name);
        }
        else
        {
            output.WriteLine("no --logic module given: the game-logic modules stay as in version 1");
        }
        // Its text differs from version 1's, so the comparison below puts it in the patch as well.
        v2.Insert(0, (ResourceConfig.filename, Encoding.UTF8.GetBytes(v2Version + "\n")));

        // This may delete the earlier publish, so it waits until input, picture and module have
        // been read and changed in memory. A failure up to here leaves the old folder alone, and
        // the input may even lie inside it.
        PrepareFolder();
        var old = v1.ToDictionary(e => e.Name, e => e.Data, StringComparer.Ordinal);
        // Keeps entries that are new or whose bytes differ; a --logic module identical to the
        // installed one therefore stays out of the patch. ToDictionary throws if version 1 holds a
        // name twice.
        var changed = v2.Where(e => !old.TryGetValue(e.Name, out var was) || !was.AsSpan().SequenceEqual(e.Data)).ToList();

        Write("installed/" + ZipPack.DefaultName, data);
        if (package != null)
            Write("installed/package.zip", package);
        string patch = "patchs/" + v2Version + ZipPack.patchsuffix;
        byte[] patchBytes = WriteArchive(changed);
        Write(patch, patchBytes);
        byte[] full = WriteArchive(v2);
        Write("full/" + ZipPack.FullName, full);
        Write("full/FullData.version.txt", Encoding.UTF8.GetBytes(v2Version + "\t" + Md5(full)));
        WriteMicroend(v2, v2Version);
        // Raises the minor number so that the installer counts as newer: 1.0.0 becomes 1.1.0. A
        // version without a build part reports -1, which becomes 0, so 1.4 gives 1.5.0.
        var offered = new Version(program.Major, program.Minor + 1, Math.Max(program.Build, 0));
        programLines[0] = offered.ToString();
        byte[] installer = Installer(package, full, string.Join("\n", programLines));
        Write("program/package.zip", installer);
        byte[] module = Encoding.UTF8.GetBytes("update module of the demo server, resources " + v2Version + "\n");
        Write("update/update_module.bytes", module);

        // The part that all three configurations share; only isMicroend and the programs line
        // differ. Sizes and checksums are taken from the same arrays that were written, so they
        // match the files. Without a game server its line is left out.
        var cfg = new StringBuilder();
        cfg.Append("skipUpdate=0\n");
        if (!string.IsNullOrEmpty(GameServer)) cfg.Append("game_server=").Append(GameServer).Append('\n');
        cfg.Append("update_dll_url=").Append(url).Append("update/update_module.bytes\n");
        cfg.Append("update_dll_md5=").Append(Md5(module)).Append('\n');
        cfg.Append("complete_data_url=").Append(url).Append("full/").Append(ZipPack.FullName).Append('\n');
        cfg.Append("microend_url=").Append(url).Append("microend/\n");
        cfg.Append("patchs=[{\"version\":\"").Append(v2Version).Append("\",\"url\":\"").Append(url).Append(patch)
            .Append("\",\"md5\":\"").Append(Md5(patchBytes)).Append("\",\"size\":").Append(patchBytes.Length).Append("}]\n");
        string Programs(string version) => "programs={\"0\":{\"version\":\"" + version + "\",\"url\":\"" + url
            + "program/package.zip\",\"text\":\"\",\"md5\":\"" + Md5(installer) + "\"}}\n";
        const string Head = "demo update server configuration, written by the content tool's publish command\n40\n";
        // PrepareFolder recognises an earlier publish by this file name, so the two must change
        // together.
        WriteText("ABServerInfo.txt", Head + "isMicroend=0\n" + cfg + Programs("0.0.0.0"));
        WriteText("ABServerInfo.microend.txt", Head + "isMicroend=1\n" + cfg + Programs("0.0.0.0"));
        WriteText("ABServerInfo.program.txt", Head + "isMicroend=0\n" + cfg + Programs(offered.ToString()));

        output.WriteLine($"published {_folder}: version {v1Version} installed, {v2Version} as {patch} ({changed.Count} entries)");
    }

    /// <summary>
    /// Looks for the signature of a zip's first entry; a zip without entries begins differently and
    /// is not recognised.
    /// </summary>
    private static bool IsZip(string file)
    {
        using var fs = File.OpenRead(file);
        Span<byte> head = stackalloc byte[4];
        return fs.Read(head) == 4 && head[0] == (byte)'P' && head[1] == (byte)'K' && head[2] == 3 && head[3] == 4;
    }

    private static byte[] ReadEntry(ZipArchive zip, string name)
    {
        var entry = zip.GetEntry(name);
        if (entry == null)
            return null;
        using var s = entry.Open();
        var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Returns the entries in header order with their data fully read, so nothing depends on the
    /// temporary file once it is deleted. The version is null when the archive names none; an entry
    /// shorter than its stated size throws.
    /// </summary>
    private static List<(string Name, byte[] Data)> ReadArchive(byte[] data, out Version version)
    {
        string temp = Path.Combine(Path.GetTempPath(), "publish-" + Guid.NewGuid().ToString("N") + ".awb");
        try
        {
            File.WriteAllBytes(temp, data);
            var archive = new Archive(temp, 0);
            archive.InitDefault();
            version = archive.current_version;
            var entries = new List<(string, byte[])>();
            foreach (var item in archive.fileItems ?? Array.Empty<Archive.FileItem>())
            {
                if (item == null)
                    throw new InvalidDataException("the base archive's header is damaged");
                EntryName.Check(item.name);
                using var s = item.GetStream(archive);
                var bytes = new byte[item.size];
                s.ReadExactly(bytes);
                entries.Add((item.name, bytes));
            }
            archive.Close();
            return entries;
        }
        finally
        {
            File.Delete(temp);
        }
    }

    private static Version Next(Version v)
    {
        if (v.Revision >= 0) return new Version(v.Major, v.Minor, v.Build, v.Revision + 1);
        if (v.Build >= 0) return new Version(v.Major, v.Minor, v.Build + 1);
        return new Version(v.Major, v.Minor + 1);
    }

    /// <summary>
    /// Changes one bundle, the first below "AB/" in which a picture can be inverted, and returns a
    /// text naming it. With Picture set, bundles lacking that texture are passed over; finding none
    /// at all is an error, as version 2 would then show no difference. The entry keeps its place in
    /// the list.
    /// </summary>
    private string ChangePicture(List<(string Name, byte[] Data)> entries)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var (name, bytes) = entries[i];
            if (!name.StartsWith("AB/", StringComparison.Ordinal))
                continue;
            var bundle = BundlePicture.Read(bytes);
            if (bundle == null)
                continue;
            string picture = Picture ?? BundlePicture.FirstPicture(bundle);
            if (picture == null)
                continue;
            var rewritten = BundlePicture.Invert(bundle, picture);
            if (rewritten == null)
                continue;
            entries[i] = (name, rewritten);
            return name + ": " + picture;
        }
        throw new InvalidDataException(Picture == null ? "no bundle holds a picture" : "no bundle holds the picture " + Picture);
    }

    /// <summary>
    /// A name that version 1 does not have is appended, so a module can also be added this way.
    /// </summary>
    private static void Replace(List<(string Name, byte[] Data)> entries, string name, byte[] data)
    {
        int i = entries.FindIndex(e => e.Name == name);
        if (i >= 0) entries[i] = (name, data);
        else entries.Add((name, data));
    }

    // A folder of an earlier publish is replaced; any other folder with files in it is left alone.
    private void PrepareFolder()
    {
        // A missing or empty folder is simply used. Otherwise the marker file decides, and the
        // whole folder goes, with anything else that was put there.
        if (Directory.Exists(_folder) && Directory.EnumerateFileSystemEntries(_folder).Any())
        {
            if (!File.Exists(Path.Combine(_folder, "ABServerInfo.txt")))
                throw new IOException(_folder + " is not empty and holds no earlier publish");
            Directory.Delete(_folder, true);
        }
        Directory.CreateDirectory(_folder);
    }

    private void Write(string name, byte[] data)
    {
        EntryName.Check(name);
        string file = Path.GetFullPath(Path.Combine(_folder, name));
        if (!file.StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException("entry name \"" + name + "\" would leave the folder");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, data);
    }

    private void WriteText(string name, string text) => Write(name, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Writes each entry as a file of its own, and a list with a line of name, length and decimal
    /// CRC-32 separated by tabs. The list and the version file do not appear in that list, since it
    /// is built from the entries alone.
    /// </summary>
    private void WriteMicroend(List<(string Name, byte[] Data)> entries, Version version)
    {
        var list = new StringBuilder();
        foreach (var (name, data) in entries)
        {
            Write("microend/" + name, data);
            list.Append(name).Append('\t').Append(data.Length).Append('\t').Append(Crc32.HashToUInt32(data)).Append('\n');
        }
        Write("microend/" + FileCache.filelist, Encoding.UTF8.GetBytes(list.ToString()));
        Write("microend/" + FileCache.version, Encoding.UTF8.GetBytes(version.ToString()));
    }

    /// <summary>
    /// Archive.Generate writes to a path, so the result is read back from a temporary file that is
    /// deleted even on failure.
    /// </summary>
    private static byte[] WriteArchive(List<(string Name, byte[] Data)> entries)
    {
        string temp = Path.Combine(Path.GetTempPath(), "publish-" + Guid.NewGuid().ToString("N") + ".awb");
        try
        {
            var items = entries.Select(e => new KeyValuePair<string, Stream>(e.Name, new MemoryStream(e.Data, false))).ToList();
            Archive.Generate(temp, items, new byte[1024 * 1024]);
            return File.ReadAllBytes(temp);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    // The installation package of version 2: the installed package with the new base archive and program version.
    private static byte[] Installer(byte[] package, byte[] data, string programConfig)
    {
        var ms = new MemoryStream();
        // The block has to end before ToArray, because a zip's directory is written only when the
        // archive is disposed.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            if (package != null)
            {
                using var old = new ZipArchive(new MemoryStream(package, false), ZipArchiveMode.Read);
                foreach (var entry in old.Entries)
                {
                    // Both entries are written below with new content, and copying them would put
                    // each name in the zip twice. Folder entries hold no data.
                    if (entry.FullName is DataEntry or ProgramConfigEntry || entry.FullName.EndsWith('/'))
                        continue;
                    var copy = zip.CreateEntry(entry.FullName, PackageCompression.For(entry.FullName));
                    using var from = entry.Open();
                    using var to = copy.Open();
                    from.CopyTo(to);
                }
            }
            // Stored, so that the base archive is read in place.
            using (var to = zip.CreateEntry(DataEntry, CompressionLevel.NoCompression).Open())
                to.Write(data);
            // The archive's stream is already closed here, as a zip being created allows one open
            // entry at a time.
            using (var to = zip.CreateEntry(ProgramConfigEntry, CompressionLevel.Optimal).Open())
                to.Write(Encoding.UTF8.GetBytes(programConfig));
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Gives 32 lowercase hex digits.
    /// </summary>
    private static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));
}
