/*
 * Prints the table of a bundle as tab-separated lines, one per entry. The whole file is loaded
 * into memory and parsed by BundleTable.Read.
 */
using Engine.Bundles;

namespace ContentTool;

/// <summary>Lists the entries of a bundle file.</summary>
internal sealed class BundleCommand : ICommand
{
    public string Name => "bundle-list";

    public string Usage => "bundle-list <bundle>";

    public string Summary => "list the entries (kind, size, asset path) of a bundle file";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 1) throw new UsageException("expected a bundle file");
        using var source = BundleSource.FromMemory(File.ReadAllBytes(args[0]));
        BundleTable table;
        try
        {
            table = BundleTable.Read(source);
        }
        catch (BundleFormatException e)
        {
            // Rethrown with the file's path, which the format exception is not given, since the
            // source was made from bytes alone.
            throw new InvalidDataException(args[0] + " is not a bundle file (" + e.Message + ")");
        }
        foreach (var e in table.Entries) output.WriteLine($"{e.Kind}\t{e.Length}\t{e.Name}");
        return 0;
    }
}
