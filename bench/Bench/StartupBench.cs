using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Bench;

/// <summary>
/// Time from the start of the player's process to the first frame of the sample game's main scene (the launcher's
/// whole start-up from the installed package: launch screen, configuration, resource pack, bundle index, sprites,
/// fonts, shaders, module loading and the main scene), against the player's bare start (engine and window, one
/// frame) in the same run; the Ratio column is the one divided by the other. Each operation is one process that
/// quits after that frame, so both include process start-up and shutdown. The window back end is measured when
/// an X display is set, the headless one always.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class StartupBench
{
    private string _player = "";
    private string _storage = "";

    [ParamsSource(nameof(Backends))]
    public string Backend { get; set; } = "headless";

    public static IEnumerable<string> Backends()
    {
        yield return "headless";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) yield return "window";
    }

    [GlobalSetup]
    public void Setup()
    {
        _player = FindPlayer();
        _storage = Directory.CreateTempSubdirectory("startup-bench-").FullName;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_storage, true);

    [Benchmark(Baseline = true, Description = "bare start (engine and window)")]
    public void BareStart() => Run("--bare", "--frames", "1");

    [Benchmark(Description = "sample package to the main scene")]
    public void SampleStart() => Run("--quit-on-main-scene");

    private void Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(_player)!,
        };
        psi.ArgumentList.Add(_player);
        if (Backend == "headless") psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--storage");
        psi.ArgumentList.Add(_storage);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("the player did not quit");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"the player failed ({p.ExitCode}): {output.Result}{errors.Result}");
    }

    // The player built beside this repository's bench project (Release first).
    private static string FindPlayer()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Client.slnx"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                string dll = Path.Combine(dir.FullName, "src", "Player", "bin", config, "net10.0", "Player.dll");
                if (File.Exists(dll) && File.Exists(Path.Combine(Path.GetDirectoryName(dll)!, "package.zip"))) return dll;
            }
        }
        throw new FileNotFoundException("build the player first: dotnet build -c Release src/Player");
    }
}
