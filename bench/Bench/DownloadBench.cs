using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tarn;
using XTools;

namespace Bench;

/// <summary>
/// A download of a large file into a file through the default downloader against curl -o of the same file from
/// the same server in the same run. The server runs in a process of its own: the demo update server, and nginx
/// as a second case where it is installed. Neither side computes a checksum in the compared pair
/// (<see cref="Download"/>); <see cref="DownloadWithCrc"/> adds the downloader's streaming CRC-32, and
/// <see cref="Resume"/> resumes the file from 900/1024 of its length (only the rest is fetched; the CRC of the
/// present part is read in 1 MiB pieces). The size in MiB comes from BENCH_DOWNLOAD_MIB (default 1024).
/// Peak memory is the peak working set above the level before each download, sampled every 5 ms. Every iteration
/// starts with the disk synced, so none pays for the writes of the set-up or of the iteration before.
/// Run: dotnet build -c Release tools/UpdateServer, then
/// BENCH_DOWNLOAD_MIB=1024 dotnet run -c Release --project bench/Bench -- --filter '*DownloadBench*'
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
[MemoryDiagnoser]
public class DownloadBench
{
    private string _dir;
    private string _served;
    private string _target;
    private FileServerProcess _server;
    private byte[] _piece;

    [ParamsSource(nameof(Sizes))]
    public int SizeMiB { get; set; }

    [ParamsSource(nameof(Servers))]
    public string Server { get; set; }

    public static IEnumerable<string> Servers() => FileServerProcess.Available();

    public static IEnumerable<int> Sizes()
        => [int.TryParse(Environment.GetEnvironmentVariable("BENCH_DOWNLOAD_MIB"), out int mib) && mib > 0 ? mib : 1024];

    [GlobalSetup]
    public void Setup()
    {
        _dir = BenchScratch.Folder("download-bench").Replace('\\', '/');
        Directory.CreateDirectory(_dir + "/www");
        _served = _dir + "/www/data.bin";
        _target = _dir + "/local/data.bin";
        _piece = new byte[1 << 20];
        var random = new Random(7);
        using (var f = File.Create(_served))
        {
            for (int i = 0; i < SizeMiB; i++)
            {
                random.NextBytes(_piece);
                f.Write(_piece);
            }
        }
        _server = FileServerProcess.Start(Server, _dir + "/www");
        if (!Singleton<TimerMgrObj>.IsHas) Singleton<TimerMgrObj>.CreateInstance();
        SyncDisk();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.Dispose();
        Directory.Delete(_dir, true);
    }

    [IterationSetup(Targets = [nameof(Curl), nameof(Download), nameof(DownloadWithCrc)])]
    public void RemoveTarget()
    {
        Directory.CreateDirectory(_dir + "/local");
        File.Delete(_target);
        File.Delete(_target + "_size_");
        SyncDisk();
    }

    [IterationSetup(Target = nameof(Resume))]
    public void MakePartial()
    {
        RemoveTarget();
        long present = (long)SizeMiB * 900 / 1024 << 20;
        using (var source = File.OpenRead(_served))
        using (var target = File.Create(_target))
        {
            for (long done = 0; done < present; done += _piece.Length)
            {
                source.ReadExactly(_piece);
                target.Write(_piece);
            }
        }
        File.WriteAllText(_target + "_size_", new FileInfo(_served).Length.ToString());
        SyncDisk();
    }

    // No iteration starts while the set-up's or the previous iteration's writes are still going to the disk.
    internal static void SyncDisk()
    {
        using var sync = Process.Start("sync");
        sync?.WaitForExit();
    }

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-S", "-o", _target, _server.Url("data.bin")])
        {
            UseShellExecute = false,
        });
        curl.WaitForExit();
        if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed: " + curl.ExitCode);
    }

    [Benchmark]
    public uint Download() => Run("download", crc: false);

    [Benchmark]
    public uint DownloadWithCrc() => Run("download with CRC", crc: true);

    [Benchmark]
    public uint Resume() => Run("resume", crc: true);

    private uint Run(string what, bool crc)
    {
        long baseline = Environment.WorkingSet;
        long peak = baseline;
        using var stop = new ManualResetEventSlim();
        var sampler = new Thread(() =>
        {
            while (!stop.Wait(5)) peak = Math.Max(peak, Environment.WorkingSet);
        }) { IsBackground = true };
        sampler.Start();
        var watch = Stopwatch.StartNew();
        var http = HttpFactory.Down(_server.Url("data.bin"), _target, 0, crc);
        // the frame loop of the benchmark: the update list as fast as it goes
        while (!http.isDone)
        {
            Singleton<TimerMgrObj>.Instance.Update();
            Thread.Sleep(1);
        }
        watch.Stop();
        stop.Set();
        sampler.Join();
        if (http.error != null) throw new InvalidOperationException(http.error);
        if (new FileInfo(_target).Length != new FileInfo(_served).Length) throw new InvalidOperationException("short file");
        Console.WriteLine($"// {what} {SizeMiB} MiB: {SizeMiB / watch.Elapsed.TotalSeconds:F0} MiB/s of the whole file, "
            + $"peak working set +{(peak - baseline) / (1024.0 * 1024):F1} MiB, {http.bytesDownloaded} bytes");
        return http.crc32;
    }
}
