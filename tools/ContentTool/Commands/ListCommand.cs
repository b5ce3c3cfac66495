/*
 * Prints what ArchiveFile.Read found in the header, without opening the data of the listed
 * entries; a missing version shows as "(none)".
 */
namespace ContentTool;

/// <summary>Prints an archive's version and its items: name, size, offset from the data start.</summary>
internal sealed class ListCommand : ICommand
{
    public string Name => "list";
    public string Usage => "list <archive>";
    public string Summary => "print the version and every entry (name, size, offset) of an archive";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 1)
            throw new UsageException("list takes one archive");
        var archive = ArchiveFile.Read(args[0]);
        output.WriteLine("version: " + (archive.Version?.ToString() ?? "(none)"));
        output.WriteLine("entries: " + archive.Items.Count);
        // Fields are separated by tabs and entries keep the order in which the header gave them.
        foreach (var item in archive.Items)
            output.WriteLine($"{item.name}\t{item.size}\t{item.offset}");
        return 0;
    }
}
