using System.Runtime.InteropServices;

namespace ContentTool;

/// <summary>
/// Builds a whole installed package from a package manifest (<see cref="PackageManifest"/>): the zip with the
/// "assets/" layout that the desktop player reads, holding the bundle files, the plain files and the base archive
/// with its module images.
/// </summary>
internal sealed class SampleCommand : ICommand
{
    public string Name => "sample";

    public string Usage => "sample <package.txt> <package.zip> [--modules <folder>[;<folder>...]]";

    public string Summary => "build an installed package (zip, \"assets/\") from a package manifest; module images are looked up in the"
        + " --modules folders, then beside the tool, then in the runtime's folder";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var (pos, opts) = UsageException.Split(args, "--modules");
        if (pos.Count != 2) throw new UsageException("expected a package manifest and a zip file");
        var folders = new List<string>();
        if (opts.TryGetValue("--modules", out var list))
            folders.AddRange(list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        folders.Add(AppContext.BaseDirectory);
        folders.Add(RuntimeEnvironment.GetRuntimeDirectory());
        int count = new SamplePackage(pos[0], folders).Write(pos[1]);
        output.WriteLine($"wrote {pos[1]}: {count} files");
        return 0;
    }
}
