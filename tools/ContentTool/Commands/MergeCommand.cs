/*
 * Hands the patches to PatchUnite in command-line order, lets it build the target, then reads the
 * target back.
 */
using Tarn;

namespace ContentTool;

/// <summary>Merges patch archives into a target archive; the patch named last wins.</summary>
internal sealed class MergeCommand : ICommand
{
    public string Name => "merge";
    public string Usage => "merge <target.awb> <patch>...";
    public string Summary => "merge patches into <target.awb> (the last named wins; one patch without a target is moved into place)";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length < 2)
            throw new UsageException("merge takes a target and at least one patch");
        string target = Path.GetFullPath(args[0]).Replace('\\', '/');
        var unite = new PatchUnite();
        // The order of these calls is the order of precedence the usage text promises, so it must
        // not be changed.
        for (int i = 1; i < args.Length; i++)
        {
            if (!File.Exists(args[i]))
                throw new FileNotFoundException("no such patch: " + args[i]);
            unite.AddPatch(Path.GetFullPath(args[i]), null);
        }
        unite.BeginUnite(target);
        // Reading the result back makes a missing or unreadable target an error and supplies the
        // count and version to print.
        var merged = ArchiveFile.Read(target);
        output.WriteLine($"{args[0]}: {merged.Items.Count} entries, version {merged.Version?.ToString() ?? "(none)"}");
        return 0;
    }
}
