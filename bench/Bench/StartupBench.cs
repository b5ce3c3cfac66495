using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Bench;

/// <summary>
/// Time from the start of the player's process to the first frame of the sample game's main scene (the launcher's
/// whole start-up from the installed package: launch screen, configuration, resource pack, bundle index, sprites,
/// fonts, shaders, module loading and the main scene), against the player's bare start (engine and window, one
/// frame) in the same run. Each operation is one process that quits after that frame, so both include process
/// start-up and shutdown. The window back end is measured when an X display is set, the headless one always.
/// </summary>
/// <remarks>
/// The target is a difference, shown by <see cref="StartupColumns"/>: "Over bare" is the mean of the row less the
/// bare start's mean; "Waiting frames" is what the launcher's frames after the first spent presenting (the player
/// reports it: the frames it waits for by design, at 60 frames a second mostly frame pacing; the bare start
/// presents one frame as the sample's first one); "Over bare, waits excluded" is the first less the second, the
/// figure the target speaks of.
/// </remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
[Config(typeof(StartupColumns.Config))]
public partial class StartupBench
{
    private string _player = "";
    private string _storage = "";
    private readonly List<double> _waited = new();

    [ParamsSource(nameof(Backends))]
    public string Backend { get; set; } = "headless";

    public static IEnumerable<string> Backends()
    {
        yield return "headless";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) yield return "window";
    }

    [GlobalSetup(Target = nameof(BareStart))]
    public void Setup()
    {
        _player = FindPlayer();
        _storage = Directory.CreateTempSubdirectory("startup-bench-").FullName;
    }

    [GlobalSetup(Target = nameof(SampleStart))]
    public void SetupSample()
    {
        Setup();
        File.Delete(StartupColumns.WaitsFile(Backend));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(_storage, true);
        // The benchmark runs in a process of its own: the summary's columns read the waits from this file.
        if (_waited.Count > 0)
            File.WriteAllText(StartupColumns.WaitsFile(Backend), _waited.Average().ToString("R", CultureInfo.InvariantCulture));
    }

    [Benchmark(Baseline = true, Description = "bare start (engine and window)")]
    public void BareStart() => Run("--bare", "--frames", "1");

    [Benchmark(Description = "sample package to the main scene")]
    public void SampleStart()
    {
        string output = Run("--quit-on-main-scene");
        var m = MainSceneLine().Match(output);
        if (!m.Success) throw new InvalidOperationException("the player did not report the main scene: " + output);
        _waited.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"First frame of the main scene: frame \d+, \d+ ms after the process start, (\d+) ms of it presenting")]
    private static partial Regex MainSceneLine();

    private string Run(params string[] args)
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
        return output.Result;
    }

    // The player published beside this repository's bench project (compiled ahead of time, as a shipped client is),
    // else the plain Release build; both rows run the same one.
    private static string FindPlayer()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Client.slnx"))) continue;
            string bin = Path.Combine(dir.FullName, "src", "Player", "bin");
            string release = Path.Combine(bin, "Release", "net10.0");
            var published = Directory.Exists(release)
                ? Directory.EnumerateDirectories(release).Select(d => Path.Combine(d, "publish")).Order(StringComparer.Ordinal)
                : Enumerable.Empty<string>();
            foreach (string folder in published.Append(release).Append(Path.Combine(bin, "Debug", "net10.0")))
            {
                string dll = Path.Combine(folder, "Player.dll");
                if (File.Exists(dll) && File.Exists(Path.Combine(folder, "package.zip")))
                {
                    Console.WriteLine("StartupBench runs " + dll);
                    return dll;
                }
            }
        }
        throw new FileNotFoundException("publish the player first: dotnet publish -c Release -r linux-x64 src/Player");
    }
}
