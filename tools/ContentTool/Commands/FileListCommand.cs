/*
 * Builds a FileList from one of two sources, chosen by whether the first argument is an existing
 * folder; anything else is read as an archive. Both branches pass each file or entry as a stream
 * to Measure, which reads it once for size and checksum together. The list is then saved and its
 * presence on disk checked.
 */
using System.IO.Hashing;
using Tarn;

namespace ContentTool;

/// <summary>Writes a file list (name, size, CRC-32) of a folder's files or of an archive's entries.</summary>
internal sealed class FileListCommand : ICommand
{
    public string Name => "filelist";
    public string Usage => "filelist <folder|archive> <filelist.txt>";
    public string Summary => "write the file list (name, size, CRC-32) of a folder's files or an archive's entries";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 2)
            throw new UsageException("filelist takes a folder or archive and a list file");
        var list = new FileList();
        var buffer = new byte[1024 * 1024];
        if (Directory.Exists(args[0]))
        {
            string root = Path.GetFullPath(args[0]);
            string listFull = Path.GetFullPath(args[1]);
            var names = new List<string>();
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                // The list may be written into the folder it describes; an earlier copy of it must
                // not list itself.
                if (Path.GetFullPath(file) == listFull)
                    continue;
                string relative = Path.GetRelativePath(root, file);
                // Where "\" is no separator it is part of a file name, which the list would read as a folder.
                if (Path.DirectorySeparatorChar != '\\' && relative.Contains('\\'))
                    throw new InvalidDataException("file name \"" + relative + "\" holds a \"\\\"; rename it before listing");
                names.Add(relative.Replace('\\', '/'));
            }
            // Enumeration order depends on the file system; sorting makes the order of adding the
            // same on each run.
            names.Sort(StringComparer.Ordinal);
            foreach (var name in names)
            {
                using var s = new FileStream(Path.Combine(root, name), FileMode.Open, FileAccess.Read, FileShare.Read);
                list.Add(name, Measure(s, buffer));
            }
        }
        else
        {
            var archive = ArchiveFile.Read(args[0]);
            foreach (var item in archive.Items)
            {
                using var s = archive.Open(item);
                list.Add(item.name, Measure(s, buffer));
            }
        }

        string target = Path.GetFullPath(args[1]).Replace('\\', '/');
        // With the old file gone, the existence check after Save shows that this run wrote the
        // list.
        if (File.Exists(target))
            File.Delete(target);
        list.Save(target);
        if (!File.Exists(target))
            throw new IOException("could not write " + args[1]);
        output.WriteLine($"{args[1]}: {list.fileToCrc32.Count} files");
        return 0;
    }

    /// <summary>
    /// The buffer is the caller's and is reused for each stream; only the first n bytes of it are
    /// valid after a read.
    /// </summary>
    static FileList.Info Measure(Stream s, byte[] buffer)
    {
        var crc = new Crc32();
        long size = 0;
        int n;
        while ((n = s.Read(buffer, 0, buffer.Length)) > 0)
        {
            crc.Append(buffer.AsSpan(0, n));
            size += n;
        }
        // A stream longer than 2147483647 bytes throws here instead of recording a wrapped size.
        return new FileList.Info { size = checked((int)size), crc32 = crc.GetCurrentHashAsUInt32() };
    }
}
