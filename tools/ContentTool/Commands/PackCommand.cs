/*
 * Collects the relative names of the files below a folder, opens them all as streams, and gives
 * name and stream pairs to Archive.Generate. Names are gathered and sorted before anything is
 * opened. With --version, a generated version entry goes in front of the files.
 */
using System.Text;
using Tarn;

namespace ContentTool;

/// <summary>Writes an archive of every file below a folder, names relative with "/" in ordinal order.</summary>
internal sealed class PackCommand : ICommand
{
    public string Name => "pack";
    public string Usage => "pack <folder> <archive> [--version <version>]";
    public string Summary => "write an archive of every file below <folder>; --version adds a \"resoruce_config\" entry";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var (pos, opts) = UsageException.Split(args, "--version");
        if (pos.Count != 2)
            throw new UsageException("pack takes a folder and an archive");
        string folder = System.IO.Path.GetFullPath(pos[0]);
        string target = System.IO.Path.GetFullPath(pos[1]).Replace('\\', '/');
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException("no such folder: " + pos[0]);

        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            // Both paths are compared with "/" so that an archive written into the packed folder
            // does not take in its own earlier copy.
            string full = System.IO.Path.GetFullPath(file).Replace('\\', '/');
            if (full == target)
                continue;
            string relative = System.IO.Path.GetRelativePath(folder, file);
            // Where "\" is no separator it is part of a file name, which the archive would read as a folder.
            if (System.IO.Path.DirectorySeparatorChar != '\\' && relative.Contains('\\'))
                throw new InvalidDataException("file name \"" + relative + "\" holds a \"\\\"; rename it before packing");
            names.Add(relative.Replace('\\', '/'));
        }
        names.Sort(StringComparer.Ordinal);

        var items = new List<KeyValuePair<string, Stream>>();
        // All files are opened before Generate runs, so one that cannot be read stops the command
        // while the target is still untouched.
        try
        {
            if (opts.TryGetValue("--version", out string version))
            {
                // A second entry of the same name would leave two versions in one archive.
                if (names.Contains(ResourceConfig.filename))
                    throw new UsageException("the folder has its own " + ResourceConfig.filename + "; drop --version");
                // The parsed value is written, not the raw argument, so text that is no version
                // fails here.
                var v = XTools.VersionText.Parse(version);
                items.Add(new(ResourceConfig.filename, new MemoryStream(Encoding.UTF8.GetBytes(v + "\n"))));
            }
            foreach (var name in names)
                items.Add(new(name, new FileStream(System.IO.Path.Combine(folder, name), FileMode.Open, FileAccess.Read, FileShare.Read)));
        }
        catch
        {
            // Generate has not been reached, so the streams opened so far must be closed here.
            foreach (var kv in items)
                kv.Value.Dispose();
            throw;
        }

        // Taken before the list is handed over, so the message does not depend on what Generate
        // does with it.
        int count = items.Count;
        Archive.Generate(target, items, new byte[1024 * 1024]);
        output.WriteLine($"{pos[1]}: {count} entries");
        return 0;
    }
}
