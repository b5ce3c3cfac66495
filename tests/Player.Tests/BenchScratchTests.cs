using System.Diagnostics;
using Player.Tests.Infrastructure;

namespace Player.Tests;

/// <summary>The benchmarks' scratch folders: one per run, gone after the run however it ends.</summary>
public sealed class BenchScratchTests
{

    private static string BenchDll => ReadmeShell.Built(ReadmeShell.RepositoryRoot(), "bench/Bench");

    private static string RunFolder(int pid)
        => Directory.EnumerateDirectories(Path.GetTempPath(), $"bench-{pid}-*").SingleOrDefault() ?? "";

    [Theory]
    [InlineData("ends")]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void ARunsScratchFolderIsGoneAfterTheRun(string how)
    {
        // A folder left by a run whose host was killed outright is swept by the next run.
        string stale = Path.Combine(Path.GetTempPath(), "bench-" + DeadPid() + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(stale, "download-bench-x"));
        File.WriteAllText(Path.Combine(stale, "download-bench-x", "data.bin"), "left behind");

        // Without arguments the benchmark host asks which benchmark to run and waits for the answer.
        string[] args = how == "ends" ? ["--list", "flat"] : [];
        using var bench = PlayerProcess.StartDll(BenchDll, Path.GetTempPath(), new Dictionary<string, string>(), args);
        if (how != "ends")
        {
            var deadline = DateTime.UtcNow + PlayerProcess.Timeout;
            while (RunFolder(bench.Id) == "" && !bench.HasExited && DateTime.UtcNow < deadline)
                Thread.Sleep(20);
            string folder = RunFolder(bench.Id);
            Assert.True(Directory.Exists(folder), "the run made its folder: " + bench.Output);
            File.WriteAllText(Path.Combine(folder, "scratch.bin"), "scratch");
            using (var kill = Process.Start("kill", ["-s", how, bench.Id.ToString()]))
                kill.WaitForExit();
        }
        var run = bench.WaitForExit(PlayerProcess.Timeout);

        Assert.False(run.TimedOut, run.Output);
        Assert.Equal("", RunFolder(bench.Id));
        Assert.False(Directory.Exists(stale), "the stale folder was swept");
    }

    // A process id that no process has now.
    private static int DeadPid()
    {
        using var p = Process.Start(new ProcessStartInfo("true"))!;
        p.WaitForExit();
        return p.Id;
    }
}
