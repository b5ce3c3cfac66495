/*
 * Turns the command line into a configured Publisher and runs it; the work and the checks on
 * addresses and versions are done there. A failure reaches Program as an exception, so returning
 * at all means success.
 */
namespace ContentTool;

/// <summary>Publishes the folder the demo update server serves: version 1 as installed, version 2 as a patch.</summary>
internal sealed class PublishCommand : ICommand
{
    public string Name => "publish";

    public string Usage => "publish <package.zip|Data.awb> <folder> [--url <base>] [--version <v2>] [--logic <module>] [--picture <asset path>] [--game-server <address>]";

    public string Summary => "write a demo update server folder: the installed version 1 of the package (or base archive) and version 2"
        + " (one picture inverted, the --logic module image replaced) as a patch, complete data, micro-client files,"
        + " an installation package, an update module and server configurations pointing at --url (default "
        + Publisher.DefaultUrl + ") and at the demo game server --game-server (default " + Publisher.DefaultGameServer + ")";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var (pos, opts) = UsageException.Split(args, "--url", "--version", "--logic", "--picture", "--game-server");
        if (pos.Count != 2) throw new UsageException("expected an installed package (or a base archive) and a folder");
        // Options left out fall back in two ways: the addresses get the Publisher's defaults,
        // while version, module and picture stay null, and Publisher.Run then picks the next
        // version, keeps the modules and takes the first picture it finds. Text that Version.Parse
        // refuses throws before anything is read or written.
        var publisher = new Publisher(pos[0], pos[1])
        {
            BaseUrl = opts.TryGetValue("--url", out var url) ? url : Publisher.DefaultUrl,
            NewVersion = opts.TryGetValue("--version", out var v) ? Version.Parse(v) : null,
            LogicModule = opts.GetValueOrDefault("--logic"),
            Picture = opts.GetValueOrDefault("--picture"),
            GameServer = opts.TryGetValue("--game-server", out var game) ? game : Publisher.DefaultGameServer,
        };
        publisher.Run(output);
        return 0;
    }
}
