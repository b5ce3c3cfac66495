using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Platform.Headless;
using Tarn;
using XTools;

namespace Bench;

/// <summary>
/// A resource patch of SizeMiB from a loopback server (the demo update server, a process of its own) through the
/// update state machine: downloaded, its MD5 checked, merged into the local patch archive and the pack reopened,
/// against curl -o of the same bytes from the same server plus a copy of the file with the merge's 1 MiB buffer
/// into a new file (the least a download and a merge can cost) in the same run. While the machine runs, the
/// main thread steps frames; the longest frame during the merge is printed (target: none over 50 ms), and when
/// each step began. <see cref="Md5OfPatch"/> (for information) is the MD5 of the patch alone: the merged archive
/// cannot replace the old one before the hash has seen every byte (the merge overlaps it), so that row is the least
/// the update's download and check can take. Every iteration starts with the disk synced.
/// The size comes from BENCH_UPDATE_MIB (default 200).
/// Run: BENCH_UPDATE_MIB=200 dotnet run -c Release --project bench/Bench -- --filter '*UpdateBench*'
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class UpdateBench
{
    private string _dir;
    private FileServerProcess _server;
    private HeadlessEngine _engine;
    private byte[] _oldPatch;
    private string _patch;

    [ParamsSource(nameof(Sizes))]
    public int SizeMiB { get; set; }

    public static IEnumerable<int> Sizes()
        => [int.TryParse(Environment.GetEnvironmentVariable("BENCH_UPDATE_MIB"), out int mib) && mib > 0 ? mib : 200];

    [GlobalSetup]
    public void Setup()
    {
        _dir = BenchScratch.Folder("update-bench").Replace('\\', '/');
        Directory.CreateDirectory(_dir + "/www");
        App.UseRoot(_dir + "/root");

        string big = _dir + "/big.bin";
        var piece = new byte[1 << 20];
        var random = new Random(7);
        using (var f = File.Create(big))
        {
            for (int i = 0; i < SizeMiB; i++)
            {
                random.NextBytes(piece);
                f.Write(piece);
            }
        }
        string patch = _dir + "/www/patch.wp";
        using (var content = File.OpenRead(big))
            Generate(patch, ("resoruce_config", new MemoryStream(Encoding.UTF8.GetBytes("1.0.1\n"))), ("big.bin", content));
        File.Delete(big);
        _oldPatch = ArchiveBytes(("resoruce_config", "1.0.0.5\n"), ("old.txt", "old"));

        string data = _dir + "/Data.awb";
        File.WriteAllBytes(data, ArchiveBytes(("resoruce_config", "1.0.0\n"), ("a.txt", "a")));
        App.PackagePath = _dir + "/package.zip";
        using (var zip = ZipFile.Open(App.PackagePath, ZipArchiveMode.Create))
        {
            zip.CreateEntryFromFile(data, "assets/Data.awb", CompressionLevel.NoCompression);
            using var w = new StreamWriter(zip.CreateEntry("assets/program_config").Open());
            w.Write("1.0.0\nandroid_cn\n\n\n\n");
        }

        _server = FileServerProcess.StartDemo(_dir + "/www");
        string md5 = Md5.GetFileMd5(patch);
        long size = new FileInfo(patch).Length;
        string config = "x\n40\n"
            + "programs={\"0\":{\"version\":\"1.0.0\",\"url\":\"pkg\",\"text\":\"\",\"md5\":\"\"}}\n"
            + "patchs=[{\"version\":\"1.0.1\",\"url\":\"" + _server.Url("patch.wp") + "\",\"md5\":\"" + md5 + "\",\"size\":" + size + "}]";
        if (!ABServerInfo.Init(Encoding.UTF8.GetBytes(config), 40)) throw new InvalidOperationException("configuration");

        _engine = new HeadlessEngine();
        if (!Singleton<TimerMgrObj>.IsHas) Singleton<TimerMgrObj>.CreateInstance();
        MagicThread.CreateInstance();
        _patch = patch;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ResourcesPack.Release();
        _engine.Dispose();
        _server.Dispose();
        Directory.Delete(_dir, true);
    }

    [IterationSetup]
    public void Reset()
    {
        ResourcesPack.Release();
        var update = Utility.GetUpdateTempPath("");
        if (Directory.Exists(update)) Directory.Delete(update, true);
        Directory.CreateDirectory(_dir + "/curl");
        foreach (var f in Directory.GetFiles(_dir + "/curl")) File.Delete(f);
        File.WriteAllBytes(ResourcesPath.LocalBasePath + ZipPack.patchname, _oldPatch);
        ResourcesPack.InitUnite();
        DownloadBench.SyncDisk();
    }

    [Benchmark(Baseline = true)]
    public void CurlAndCopy()
    {
        string target = _dir + "/curl/patch.wp";
        using (var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-S", "-o", target, _server.Url("patch.wp")]) { UseShellExecute = false }))
        {
            curl.WaitForExit();
            if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed: " + curl.ExitCode);
        }
        using var input = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        using var output = new FileStream(_dir + "/curl/copy.wp", FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
        input.CopyTo(output, 1 << 20);
    }

    /// <summary>For information: the MD5 of the served patch alone, which the update must compute over every byte.</summary>
    [Benchmark]
    public string Md5OfPatch() => Md5.GetFileMd5(_patch);

    [Benchmark]
    public double Update()
    {
        var watch = Stopwatch.StartNew();
        var frame = new Stopwatch();
        double longestMerge = 0, longest = 0;
        int frames = 0, mergeFrames = 0;
        string longestStep = "";
        var steps = new List<(VersionUpdate.Step step, double at)>();
        var vu = new VersionUpdate("0", false);
        while (!vu.isDone)
        {
            if (!vu.isContinue && vu.CurrentStep is VersionUpdate.Step.DownFullData or VersionUpdate.Step.DownPatching)
                vu.isContinue = true;
            bool merging = vu.CurrentStep == VersionUpdate.Step.InstallPatching;
            if (steps.Count == 0 || steps[^1].step != vu.CurrentStep) steps.Add((vu.CurrentStep, watch.Elapsed.TotalMilliseconds));
            frame.Restart();
            _engine.Step();
            Singleton<TimerMgrObj>.Instance.Update();
            Singleton<TimerMgrObj>.Instance.LateUpdate();
            double ms = frame.Elapsed.TotalMilliseconds;
            frames++;
            if (ms > longest)
            {
                longest = ms;
                longestStep = (merging ? "merge" : vu.CurrentStep.ToString()) + (frames == 1 ? ", first frame" : "");
            }
            if (merging)
            {
                mergeFrames++;
                longestMerge = Math.Max(longestMerge, ms);
            }
            Thread.Sleep(1);
        }
        watch.Stop();
        if (vu.error != null) throw new InvalidOperationException(vu.error);
        if (ResourcesPack.Instance?.config?.version != System.Version.Parse("1.0.1")) throw new InvalidOperationException("not merged");
        Console.WriteLine($"// update {SizeMiB} MiB: {watch.Elapsed.TotalSeconds:F2} s to downloaded, checked and merged; "
            + $"{frames} frames, longest {longest:F1} ms ({longestStep}); {mergeFrames} frames during the merge, longest {longestMerge:F1} ms; "
            + "steps from (ms) " + string.Join(", ", steps.Select(s => $"{s.step} {s.at:F0}")));
        return longestMerge;
    }

    static byte[] ArchiveBytes(params (string name, string text)[] entries)
    {
        string file = Path.GetTempFileName();
        try
        {
            Generate(file, entries.Select(e => (e.name, (Stream)new MemoryStream(Encoding.UTF8.GetBytes(e.text)))).ToArray());
            return File.ReadAllBytes(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    static void Generate(string file, params (string name, Stream data)[] entries)
        => Archive.Generate(file, entries.Select(e => new KeyValuePair<string, Stream>(e.name, e.data)).ToList(), new byte[1 << 20]);
}
