/*
 * Reads the archive's header, turns each entry name into a full path below the target folder, and
 * only then copies the data. Since the whole name check comes first, a refused name leaves nothing
 * half extracted.
 */
using Tarn;

namespace ContentTool;

/// <summary>Writes every entry of an archive below a folder; a name that would leave the folder stops it.</summary>
internal sealed class ExtractCommand : ICommand
{
    public string Name => "extract";
    public string Usage => "extract <archive> <folder>";
    public string Summary => "write every entry of an archive below <folder> (names that would leave it are refused)";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 2)
            throw new UsageException("extract takes an archive and a folder");
        var archive = ArchiveFile.Read(args[0]);
        string root = Path.GetFullPath(args[1]);
        // The closing separator matters to the prefix test: with "/out/" a path such as "/outer/a"
        // is refused, while plain "/out" would let it through.
        string rootPrefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;

        // Check every name before writing anything.
        var targets = new List<string>(archive.Items.Count);
        foreach (var item in archive.Items)
        {
            string target = EntryName.IsSafe(item.name) ? Path.GetFullPath(Path.Combine(root, item.name)) : null;
            if (target == null || !target.StartsWith(rootPrefix, StringComparison.Ordinal))
                throw new InvalidDataException("entry name \"" + item.name + "\" would leave " + args[1]);
            targets.Add(target);
        }

        var buffer = new byte[1024 * 1024];
        // targets runs parallel to Items, so one index serves both.
        for (int i = 0; i < archive.Items.Count; i++)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(targets[i]));
            using var input = archive.Open(archive.Items[i]);
            // An existing file of that name is overwritten.
            using var file = new FileStream(targets[i], FileMode.Create, FileAccess.Write, FileShare.None);
            int n;
            while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
                file.Write(buffer, 0, n);
        }
        output.WriteLine($"{args[1]}: {archive.Items.Count} entries");
        return 0;
    }
}
