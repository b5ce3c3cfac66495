namespace ContentTool;

/// <summary>Builds the bundles, atlases and indexes of a source root into one archive.</summary>
internal sealed class ContentCommand : ICommand
{
    public string Name => "content";

    public string Usage => "content <source-root> <archive>";

    public string Summary => "build the bundles, sprite atlases, \"allassets\" and \"atlasinfo\" of <source-root>/content.txt into an archive";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 2) throw new UsageException("expected a source root and an archive");
        var builder = new ContentBuilder(args[0]);
        builder.WriteArchive(args[1]);
        output.WriteLine("wrote " + args[1]);
        return 0;
    }
}
