using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tarn;

namespace Bench;

/// <summary>
/// Merging four patch archives that hold the given total (default 1 GiB, BENCH_MERGE_MIB for
/// another size) into a new archive, against Stream.CopyTo of the same patch files into one new file with the
/// merge's 1 MiB buffer (target: within 1.1x). Before every iteration of either, the written data is synced
/// to disk, so neither starts while the other's (or the set-up's) writes are still being flushed. Memory stays
/// at the merge's two 1 MiB buffers (one pooled, for the piece read ahead) whatever the size.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 6)]
[MemoryDiagnoser]
public class MergeBench
{
    const int Patches = 4;
    const int EntryMiB = 8;
    string _dir;
    string[] _patches;

    [ParamsSource(nameof(Sizes))]
    public int TotalMiB { get; set; }

    public static IEnumerable<int> Sizes()
        => [int.TryParse(Environment.GetEnvironmentVariable("BENCH_MERGE_MIB"), out int mib) && mib > 0 ? mib : 1024];

    [GlobalSetup]
    public void Setup()
    {
        _dir = BenchScratch.Folder("merge-bench").Replace('\\', '/');
        Directory.CreateDirectory(_dir);
        _patches = new string[Patches];
        var random = new Random(11);
        var piece = new byte[1 << 20];
        long perPatch = (long)TotalMiB * (1 << 20) / Patches;
        for (int p = 0; p < Patches; p++)
        {
            // Entries are written from temporary files so that setup memory stays small too.
            var parts = new List<KeyValuePair<string, Stream>>();
            long left = perPatch;
            for (int e = 0; left > 0; e++)
            {
                long size = Math.Min(left, (long)EntryMiB << 20);
                string part = $"{_dir}/part{p}_{e}.bin";
                using (var f = File.Create(part))
                {
                    for (long w = 0; w < size; w += piece.Length)
                    {
                        random.NextBytes(piece);
                        f.Write(piece, 0, (int)Math.Min(piece.Length, size - w));
                    }
                }
                parts.Add(new($"AB/p{p}/e{e}", new FileStream(part, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.DeleteOnClose)));
                left -= size;
            }
            _patches[p] = $"{_dir}/patch{p}.wp";
            Archive.Generate(_patches[p], parts, new byte[1 << 20]);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [IterationSetup]
    public void SettleDisk()
    {
        File.Delete(_dir + "/patchs.awb");
        File.Delete(_dir + "/copy.bin");
        using var sync = System.Diagnostics.Process.Start("sync");
        sync?.WaitForExit();
    }

    [Benchmark(Baseline = true)]
    public long CopyTo()
    {
        using var output = new FileStream(_dir + "/copy.bin", FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
        foreach (var patch in _patches)
        {
            using var input = new FileStream(patch, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            input.CopyTo(output, 1 << 20);
        }
        return output.Length;
    }

    /// <summary>For information: the copy into a file whose whole size is reserved first, as the merge does.</summary>
    [Benchmark]
    public long CopyToReserved()
    {
        long total = 0;
        foreach (var patch in _patches)
            total += new FileInfo(patch).Length;
        using var output = new FileStream(_dir + "/copy.bin", new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            BufferSize = 1,
            PreallocationSize = total,
        });
        foreach (var patch in _patches)
        {
            using var input = new FileStream(patch, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            input.CopyTo(output, 1 << 20);
        }
        return output.Length;
    }

    [Benchmark]
    public bool Merge()
    {
        var unite = new PatchUnite();
        foreach (var patch in _patches)
            unite.AddPatch(patch, null);
        unite.Begin(_dir + "/patchs.awb");
        return unite.error == null;
    }
}
