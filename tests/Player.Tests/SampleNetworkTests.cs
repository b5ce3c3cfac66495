using System.Diagnostics;
using System.IO.Compression;
using System.Text.RegularExpressions;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>
/// The sample game in a player process against the demo game server, run as its own process on 127.0.0.1: the
/// saved configuration names the server, and after the main scene shows the game logic fetches the description,
/// logs in and asks for the item list.
/// </summary>
public sealed class SampleNetworkTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _dir = Directory.CreateTempSubdirectory("sample-net-").FullName;
    private readonly Process _server;
    private readonly StringWriter _serverOutput = new();
    private readonly string _tcp;
    private readonly string _ws;

    public SampleNetworkTests()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ServerDll());
        foreach (var a in new[] { "--port", "0", "--ws-port", "0" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        string? line;
        while ((line = _server.StandardOutput.ReadLine()) != null && !line.StartsWith("game server on")) { }
        var m = Regex.Match(line ?? "", @"on (\S+) \(TCP\) and (\S+) \(WebSocket\)");
        if (!m.Success)
        {
            // xunit calls no Dispose when the constructor fails: the server must not outlive the test.
            Dispose();
            Assert.Fail("the game server did not start: " + line);
        }
        _tcp = m.Groups[1].Value;
        _ws = m.Groups[2].Value;
        var output = _server.StandardOutput;
        _ = Task.Run(() =>
        {
            string? l;
            while ((l = output.ReadLine()) != null)
                lock (_serverOutput) _serverOutput.WriteLine(l);
        });
        _ = _server.StandardError.ReadToEndAsync();
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill(true);
            _server.WaitForExit(5000);
        }
        _server.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
            // a log file may still be held for a moment
        }
    }

    private static string ServerDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Client.slnx"))) continue;
            foreach (var c in new[] { "Debug", "Release" })
            {
                string dll = Path.Combine(dir.FullName, "tools", "GameServer", "bin", c, "net10.0", "GameServer.dll");
                if (File.Exists(dll)) return dll;
            }
        }
        throw new FileNotFoundException("the demo game server is not built");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGameLogicLogsInAndGetsTheList(bool webSocket)
    {
        // The package's configuration with the game server added, saved where the launcher keeps a downloaded copy.
        string storage = Path.Combine(_dir, webSocket ? "ws" : "tcp");
        string persistent = Directory.CreateDirectory(Path.Combine(storage, "persistent")).FullName;
        using (var zip = ZipFile.OpenRead(Path.Combine(Path.GetDirectoryName(PlayerProcess.PlayerDll)!, "package.zip")))
        using (var reader = new StreamReader(zip.GetEntry("assets/ABServerInfo.txt")!.Open()))
            File.WriteAllText(Path.Combine(persistent, "ABServerInfo.txt"),
                reader.ReadToEnd().TrimEnd('\n') + "\ngame_server=" + (webSocket ? _ws : _tcp) + "\n");

        var run = PlayerProcess.Run(Timeout, PlayerProcess.NoDisplay,
            "--headless", "--storage", storage, "--quit-after-inited", "240");
        Assert.False(run.TimedOut, run.Output);
        Assert.Equal(0, run.ExitCode);
        string served;
        lock (_serverOutput) served = _serverOutput.ToString();
        string transport = webSocket ? " ws " : " tcp ";
        Assert.Contains(transport, served);
        Assert.Contains("module:0, cmdid:1 sn:1 -> Byte[]", served);
        Assert.Contains("module:1, cmdid:1 sn:2 -> LoginReply", served);
        Assert.Contains("module:1, cmdid:3 sn:3 -> GameItemList", served);
        // The reply reached the game logic: it saved the description the server handed out.
        Assert.True(File.Exists(Path.Combine(persistent, "proto.bytes")));
    }
}
