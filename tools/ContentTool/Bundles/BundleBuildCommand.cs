/*
 * Builds one bundle from folders named on the command line. ContentBuilder gets an empty manifest,
 * so no content.txt is read and no atlas or index is made.
 */
namespace ContentTool;

/// <summary>Writes one bundle file from folders of a source root.</summary>
internal sealed class BundleBuildCommand : ICommand
{
    public string Name => "bundle";

    public string Usage => "bundle <source-root> <bundle-file> <folder>...";

    public string Summary => "write one bundle of the files below the folders (asset paths relative to <source-root>)";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length < 3) throw new UsageException("expected a source root, a bundle file and at least one folder");
        var bytes = new ContentBuilder(args[0], new ContentManifest()).BuildBundle(args[2..]);
        string file = Path.GetFullPath(args[1]);
        // The path was made absolute first, so a bare file name also yields a directory here.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        output.WriteLine("wrote " + args[1]);
        return 0;
    }
}
