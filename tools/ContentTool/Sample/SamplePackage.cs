/*
 * Turns one package manifest into a finished zip. The constructor parses the manifest; Write then
 * gathers names and bytes in memory, plain folders first, then bundles, then the base archive from
 * WriteArchive, and WriteZip puts them on disk last. Bundles and the archive are built from the
 * scratch copy, while plain folders are read from the manifest's own folder. Both kinds of build
 * resolve script types through FindScriptType, which keeps the loaded modules in a field for later
 * lookups.
 */
using System.IO.Compression;
using System.Text;
using Tarn;

namespace ContentTool;

/// <summary>Builds the package of one manifest; the content root is copied to a scratch folder with the staged files.</summary>
internal sealed class SamplePackage
{
    private const string Assets = "assets/";
    private const string DllPrefix = "Dll/";
    private const string DllSuffix = ".bytes";

    private readonly string _manifestFile;
    private readonly string _root;
    private readonly PackageManifest _manifest;
    private readonly List<string> _moduleFolders;

    public SamplePackage(string manifestFile, List<string> moduleFolders)
    {
        _manifestFile = Path.GetFullPath(manifestFile);
        _root = Path.GetDirectoryName(_manifestFile)!;
        _manifest = PackageManifest.Read(_manifestFile);
        _moduleFolders = moduleFolders;
    }

    /// <summary>The module file names of the archive, in order, with "aot" replaced by the launcher's list.</summary>
    public List<string> ModuleNames()
    {
        var names = new List<string>();
        foreach (var m in _manifest.Modules)
        {
            if (m == PackageManifest.AotModules) names.AddRange(StartInit.AOTMetaAssemblyNames);
            else names.Add(m);
        }
        return names;
    }

    /// <summary>Writes the zip (replaced only once complete); answers the number of files under "assets/".</summary>
    public int Write(string zipFile)
    {
        // Disposal deletes the scratch copy, including the archive built inside it, so the
        // archive's bytes must be read before this method returns.
        using var staged = StagedRoot.Make(_root, _manifest.Staged);
        string scratch = staged.Path;
        var files = new List<(string Name, byte[] Bytes)>();
        foreach (var folder in _manifest.Folders)
        {
            string full = Path.Combine(_root, folder);
            // Sorted ordinally because the file system promises no order; the zip's entries then
            // keep the same order from run to run and in any culture.
            foreach (var f in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                files.Add((Path.GetRelativePath(full, f).Replace('\\', '/'), File.ReadAllBytes(f)));
        }
        foreach (var (name, paths) in _manifest.Bundles)
            files.Add((name, new ContentBuilder(scratch, new ContentManifest()) { ScriptTypes = FindScriptType }.BuildBundle(paths)));

        string archive = Path.Combine(scratch, "out", _manifest.ArchiveName);
        WriteArchive(scratch, archive);
        files.Add((_manifest.ArchiveName, File.ReadAllBytes(archive)));

        WriteZip(zipFile, files);
        return files.Count;
    }

    private void WriteArchive(string scratch, string archive)
    {
        var entries = new ContentBuilder(scratch) { ScriptTypes = FindScriptType }.Build();
        // Goes in front of the content entries; the modules are appended after them, in the order
        // ModuleNames gives.
        entries.Insert(0, new(ResourceConfig.filename, Encoding.UTF8.GetBytes(_manifest.ArchiveVersion + "\n")));
        foreach (var name in ModuleNames())
        {
            string file = FindModule(name);
            var image = ModuleImage.WithoutPrecompiledCode(File.ReadAllBytes(file));
            // The player refuses what is not a managed module; say so here rather than at start-up.
            var code = Engine.Runtime.HotUpdateRuntime.Validate(image, out _);
            if (code != Engine.Runtime.LoadImageErrorCode.OK)
                throw new InvalidDataException($"{file} is not a valid module ({code})");
            entries.Add(new(DllPrefix + name + DllSuffix, image));
        }
        var items = entries.Select(e => new KeyValuePair<string, Stream>(e.Key, new MemoryStream(e.Value, false))).ToList();
        Directory.CreateDirectory(Path.GetDirectoryName(archive)!);
        Archive.Generate(archive, items, new byte[64 * 1024]);
    }

    private List<System.Reflection.Assembly> _scriptModules;

    /// <summary>A type of the package's game-logic modules (not the metadata ones), loaded from their files on first use.</summary>
    private Type FindScriptType(string fullName)
    {
        // Loaded at the first lookup, so a package whose content asks for no script type loads no
        // module here. Later lookups search the same list in manifest order, and the first match
        // wins.
        if (_scriptModules == null)
        {
            _scriptModules = new();
            foreach (var m in _manifest.Modules)
            {
                if (m == PackageManifest.AotModules) continue;
                var module = System.Reflection.Assembly.LoadFrom(FindModule(m));
                qon.IL.Help.RegModule(module);
                _scriptModules.Add(module);
            }
        }
        foreach (var module in _scriptModules)
            if (module.GetType(fullName, false) is { } t) return t;
        return null;
    }

    /// <summary>
    /// Folder order is priority: the first folder that holds the file wins, so a module in a
    /// --modules folder hides one of the same name in the runtime's folder.
    /// </summary>
    private string FindModule(string name)
    {
        foreach (var folder in _moduleFolders)
        {
            string file = Path.Combine(folder, name);
            if (File.Exists(file)) return file;
        }
        throw new FileNotFoundException($"module {name} is in none of: {string.Join("; ", _moduleFolders)}");
    }

    // Entries are stored or compressed as PackageCompression says.
    private static void WriteZip(string zipFile, List<(string Name, byte[] Bytes)> files)
    {
        string target = Path.GetFullPath(zipFile);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Written beside the target, so the final move stays within one folder and a build that
        // fails midway leaves an earlier zip as it was.
        string temp = target + ".tmp";
        // This block must end before the move: disposing the ZipArchive writes the zip's central
        // directory and closes the file.
        using (var zip = new ZipArchive(File.Create(temp), ZipArchiveMode.Create))
        {
            foreach (var (name, bytes) in files)
            {
                var entry = zip.CreateEntry(Assets + name, PackageCompression.For(name));
                // A fixed time keeps the moment of the build out of the zip. It must be set before
                // Open, because an entry being created refuses changes to it once opened for
                // writing.
                entry.LastWriteTime = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var s = entry.Open();
                s.Write(bytes);
            }
        }
        File.Move(temp, target, true);
    }
}
