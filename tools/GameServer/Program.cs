/*
 * Reads the listening address and two ports from the command line, starts a GameServerHost with
 * them and keeps the process alive until that host begins to stop. Parsing ends before anything is
 * started, so a bad argument opens no port. The exit code is 0 after help or a normal stop, 1 when
 * the start fails with an I/O or socket error, and 2 for a bad argument.
 */
using System.Globalization;
using System.Net;

namespace GameServer;

internal static class Program
{
    const string Usage = "usage: GameServer [--host ADDRESS] [--port N] [--ws-port N] (defaults 127.0.0.1, 8650, 8651)";

    static async Task<int> Main(string[] args)
    {
        var host = IPAddress.Loopback;
        int port = 8650;
        int wsPort = 8651;
        for (int i = 0; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "-h" or "--help":
                    Console.WriteLine(Usage);
                    return 0;
                case "--host" when IPAddress.TryParse(value ?? "", out var h):
                    host = h;
                    i++;
                    break;
                // NumberStyles.None takes digits only, so "-1" or a missing value fails to parse,
                // while 70000 parses but fails the bound. Both fall to default, which returns
                // before the overwritten port is used.
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535:
                    i++;
                    break;
                case "--ws-port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out wsPort) && wsPort <= 65535:
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("bad argument " + args[i]);
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        GameServerHost server;
        try
        {
            server = GameServerHost.Start(host, port, wsPort, Console.Out);
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
        {
            Console.Error.WriteLine("cannot start: " + e.Message);
            return 1;
        }
        Console.WriteLine("game server on {0} (TCP) and {1} (WebSocket); Ctrl+C stops", server.TcpAddress, server.WsAddress);
        // The web host's console lifetime turns Ctrl+C and SIGTERM into a stop.
        var stop = new TaskCompletionSource();
        // Register runs the callback at once if the token is already cancelled, so an earlier stop
        // is not missed.
        server.Stopping.Register(() => stop.TrySetResult());
        await stop.Task;
        await server.DisposeAsync();
        return 0;
    }
}
