/*
 * Runs a full content build from the command line. Run splits off the options, merges staged files
 * into a temporary view of the root when there are some, and lets ContentBuilder write the
 * archive.
 */
namespace ContentTool;

/// <summary>Builds the bundles, atlases and indexes of a source root into one archive.</summary>
internal sealed class ContentCommand : ICommand
{
    public string Name => "content";

    public string Usage => "content <source-root> <archive> [--modules <folder>[;<folder>...]]";

    public string Summary => "build the bundles, sprite atlases, \"allassets\" and \"atlasinfo\" of <source-root>/content.txt into an archive;"
        + " the script types that templates name are looked up in the game-logic modules of the --modules folders; files that a package.txt beside content.txt stages are included";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var (pos, opts) = UsageException.Split(args, "--modules");
        if (pos.Count != 2) throw new UsageException("expected a source root and an archive");
        // Without --modules there is no type lookup, and a template holding a script block then
        // fails the build.
        var modules = opts.TryGetValue("--modules", out var list)
            ? ScriptModules.FromFolders(list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            : null;
        // The files that a package manifest beside "content.txt" stages from outside the root belong to the content.
        string manifest = Path.Combine(pos[0], PackageManifest.FileName);
        var staged = File.Exists(manifest) ? PackageManifest.Read(manifest).Staged : [];
        // The staged root must live until the archive is written, since the builder reads its
        // files from there. With nothing staged, root is null, which using accepts, and the source
        // root is read directly.
        using (var root = staged.Count > 0 ? StagedRoot.Make(pos[0], staged) : null)
        {
            var builder = new ContentBuilder(root?.Path ?? pos[0]) { ScriptTypes = modules == null ? null : modules.Find };
            builder.WriteArchive(pos[1]);
        }
        output.WriteLine("wrote " + pos[1]);
        return 0;
    }
}
