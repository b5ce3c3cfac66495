using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>
/// The README's optional update path, its commands taken from README.md as written and run in a fresh folder that
/// sees the repository's src, tools and samples: publish, the demo server, the player against it. The built
/// programs stand for their `dotnet run --project`; the test adds a free port (other runs may hold 8642), a
/// headless player with its own storage, and a quit once the game logic runs.
/// </summary>
public class ReadmeUpdatePathTests : IDisposable
{
    private const string DefaultPort = "8642";
    private readonly string _dir = Directory.CreateTempSubdirectory("readme-update-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheReadmeUpdateCommandsShowVersionTwoAndServeThePatchOnce()
    {
        string repo = RepositoryRoot();
        var commands = UpdateCommands(File.ReadAllText(Path.Combine(repo, "README.md")));
        Assert.Equal(["tools/ContentTool", "tools/UpdateServer", "src/Player", "src/Player"], commands.Select(c => c.Project));
        foreach (string top in new[] { "src", "tools", "samples" })
            Directory.CreateSymbolicLink(Path.Combine(_dir, top), Path.Combine(repo, top));
        string port = FreePort().ToString();
        // The user's folders of this run: the plain run's storage, which the update path must leave alone.
        string userData = Path.Combine(_dir, "user-data"), userCache = Path.Combine(_dir, "user-cache");
        var env = new Dictionary<string, string> { ["DISPLAY"] = "", ["XDG_DATA_HOME"] = userData, ["XDG_CACHE_HOME"] = userCache };

        var publish = PlayerProcess.StartDll(Built(repo, commands[0].Project), _dir, env,
            [.. commands[0].Args, "--url", $"http://127.0.0.1:{port}/"]).WaitForExit(PlayerProcess.Timeout);
        Assert.True(publish.ExitCode == 0, $"publish: exit code {publish.ExitCode}: {publish.Output}");
        Assert.Contains("module replaced: Dll/GameLogic.dll.bytes", publish.Output);
        string v2 = Regex.Match(publish.Output, @"as patchs/(\S+)\.wp").Groups[1].Value;
        Assert.NotEmpty(v2);

        using var server = PlayerProcess.StartDll(Built(repo, commands[1].Project), _dir, env, [.. commands[1].Args, "--port", port]);
        var deadline = DateTime.UtcNow + PlayerProcess.Timeout;
        while (!server.Output.Contains("serving") && !server.HasExited && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        // "--root published" is the folder the command was typed in.
        Assert.Contains("serving " + Path.Combine(_dir, "published") + " at", server.Output);

        // The player runs in a storage of its own, so the plain run's storage never sees the demo's address.
        int storageAt = Array.IndexOf(commands[2].Args, "--storage");
        Assert.True(storageAt >= 0 && storageAt + 1 < commands[2].Args.Length, "the README's player command names its --storage");
        string storage = Path.Combine(_dir, commands[2].Args[storageAt + 1]);
        string[] player = [.. commands[2].Args.Select(a => a.Replace(":" + DefaultPort + "/", ":" + port + "/")),
            "--headless", "--quit-after-inited", "5"];
        for (int run = 1; run <= 2; run++)
        {
            var result = PlayerProcess.StartDll(Built(repo, commands[2].Project), _dir, env, player).WaitForExit(PlayerProcess.Timeout);
            Assert.True(result.ExitCode == 0, $"player run {run}: exit code {result.ExitCode}: {result.Output}");
            // The main screen of version 2, with the patch's resource version in its version line.
            Assert.Contains($"GameMain created, edition 2, program v1.0.0  res {v2}", LogText(storage));
        }
        Assert.Single(Regex.Matches(server.Output, $@"GET /patchs/{Regex.Escape(v2)}\.wp -> 200"));

        // The micro-client variant: its consent question answered by --yes, so a headless run gets to the game.
        string[] micro = [.. commands[3].Args.Select(a => a.Replace(":" + DefaultPort + "/", ":" + port + "/")),
            "--headless", "--quit-after-inited", "5"];
        Assert.Contains("--yes", micro);
        int microStorageAt = Array.IndexOf(commands[3].Args, "--storage");
        Assert.True(microStorageAt >= 0, "the README's micro-client command names its --storage");
        var microRun = PlayerProcess.StartDll(Built(repo, commands[3].Project), _dir, env, micro).WaitForExit(PlayerProcess.Timeout);
        Assert.True(microRun.ExitCode == 0, $"micro-client run: exit code {microRun.ExitCode}: {microRun.Output}");
        Assert.Contains("Game started after", microRun.Output);
        Assert.Contains("GET /microend/", server.Output);
        Assert.False(Directory.Exists(userData) && Directory.EnumerateFiles(userData, "*", SearchOption.AllDirectories).Any(),
            "the update path wrote into the plain run's storage");
    }

    private sealed record Command(string Project, string[] Args);

    // "dotnet run --project P -- ARGS" lines of the section from "Optionally, run the update path" to "Run the tests".
    private static List<Command> UpdateCommands(string readme)
    {
        int start = readme.IndexOf("Optionally, run the update path", StringComparison.Ordinal);
        int end = readme.IndexOf("Run the tests", start, StringComparison.Ordinal);
        Assert.True(start >= 0 && end > start, "README.md has the update path section");
        var commands = new List<Command>();
        foreach (string line in readme[start..end].Split('\n'))
        {
            var m = Regex.Match(line, @"^    dotnet run --project (\S+) -- (.*)$");
            if (m.Success)
                commands.Add(new Command(m.Groups[1].Value, m.Groups[2].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        }
        return commands;
    }

    private static string Built(string repo, string project) => ReadmeShell.Built(repo, project);

    private static string RepositoryRoot() => ReadmeShell.RepositoryRoot();

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string LogText(string storage)
    {
        var log = Assert.Single(Directory.GetFiles(Path.Combine(storage, "cache"), "Logger*.log"));
        using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }
}
