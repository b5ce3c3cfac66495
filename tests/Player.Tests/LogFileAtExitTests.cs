using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>The log file of a player run that ends without releasing its logger.</summary>
public class LogFileAtExitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("player-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void WhatIsLoggedJustBeforeTheProcessEndsReachesTheFile()
    {
        string storage = Path.Combine(_dir, "storage");

        var run = PlayerProcess.Run(PlayerProcess.Timeout, PlayerProcess.NoDisplay,
            "--headless", "--frames", "3", "--storage", storage);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        // The quit line is logged a moment before the process exits, well inside the writer's cycle:
        // only the flush at process exit puts it in the file.
        var log = Assert.Single(Directory.GetFiles(Path.Combine(storage, "cache"), "Logger*.log"));
        string text;
        using (var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            text = new StreamReader(f).ReadToEnd();
        Assert.Contains(" Log:", text);
        Assert.Contains("condition:Player quit after 3 frames, stackTrace:", text);
        Assert.EndsWith("\r\n", text);
    }
}
