/*
 * Runs the update server from the command line: ServerOptions.TryParse checks the arguments,
 * UpdateServerHost.StartAsync begins serving, and Main waits for the host's stopping token before
 * disposing it. Exit codes are 0 for help or a normal stop, 1 for a start that fails with a caught
 * error and 2 for bad arguments.
 */
namespace UpdateServer;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] is "-h" or "--help")
        {
            Console.WriteLine(ServerOptions.Usage);
            return 0;
        }
        if (!ServerOptions.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(ServerOptions.Usage);
            return 2;
        }

        UpdateServerHost host;
        try
        {
            // A missing root folder also ends in the catch below, since DirectoryNotFoundException
            // is an IOException.
            host = await UpdateServerHost.StartAsync(options, Console.Out);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("cannot start: " + e.Message);
            return 1;
        }

        Console.WriteLine("serving {0} at {1} (Ctrl+C stops)", host.Root, host.Address);
        // The host's own console lifetime turns Ctrl+C and SIGTERM into a stop.
        var stop = new TaskCompletionSource();
        host.Stopping.Register(() => stop.TrySetResult());
        await stop.Task;
        await host.DisposeAsync();
        return 0;
    }
}
