/*
 * Setup writes an archive of equally sized random entries and notes where each one's bytes lie in
 * the file. Each benchmark then opens a new stream for every entry, reads it to its end into one
 * shared buffer and returns the total byte count. The stream is opened inside the loop, so the
 * cost of opening is part of the result.
 */
using BenchmarkDotNet.Attributes;
using Tarn;

namespace Bench;

/// <summary>
/// Reading every entry of an archive through the window streams against a plain FileStream that
/// opens the same file, seeks to the entry and reads the same bytes (target: within 1.2x).
/// Small entries (4 KiB) weigh the opening; large ones (1 MiB) the reading.
/// </summary>
[MemoryDiagnoser]
public class PackReadBench
{
    string _dir;
    string _file;
    (long start, int size)[] _entries;
    byte[] _buffer;

    [Params(4 * 1024, 1024 * 1024)]
    public int EntrySize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = BenchScratch.Folder("pack-read-bench");
        Directory.CreateDirectory(_dir);
        _file = Path.Combine(_dir, "data.awb");
        // Caps the data at 64 MiB and the entries at 2000: 4 KiB entries reach the cap of 2000
        // (about 8 MiB), 1 MiB entries give 64.
        int count = (int)Math.Min(2000, (64L << 20) / EntrySize);
        var random = new Random(3);
        var items = new List<KeyValuePair<string, Stream>>();
        for (int i = 0; i < count; i++)
        {
            var bytes = new byte[EntrySize];
            random.NextBytes(bytes);
            items.Add(new($"AB/e{i}", new MemoryStream(bytes)));
        }
        Archive.Generate(_file, items, new byte[1 << 20]);

        var archive = new Archive(_file, 0);
        archive.InitDefault();
        // Entry offsets count from the start of the data area, so adding data_position gives
        // positions in the file. ToArray takes the values before the archive is closed.
        _entries = archive.fileItems.Select(fi => ((long)archive.data_position + fi.offset, fi.size)).ToArray();
        archive.Close();
        // A 4 KiB entry fits in one read; a 1 MiB entry takes at least 16.
        _buffer = new byte[64 * 1024];
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    /// <summary>
    /// Stops only when Read returns 0, so the stream itself must end at the entry's last byte.
    /// </summary>
    long Drain(Stream s)
    {
        long total = 0;
        int n;
        while ((n = s.Read(_buffer, 0, _buffer.Length)) > 0)
            total += n;
        return total;
    }

    [Benchmark(Baseline = true)]
    public long FileStreamRead()
    {
        long total = 0;
        foreach (var (start, size) in _entries)
        {
            using var fs = new FileStream(_file, FileMode.Open, FileAccess.Read, FileShare.Read);
            fs.Seek(start, SeekOrigin.Begin);
            // The plain file continues past the entry, so the remaining count limits each read,
            // and an early end of file leaves the loop.
            int left = size;
            while (left > 0)
            {
                int n = fs.Read(_buffer, 0, Math.Min(left, _buffer.Length));
                if (n <= 0)
                    break;
                left -= n;
                total += n;
            }
        }
        return total;
    }

    [Benchmark]
    public long PartialInputStreamRead()
    {
        long total = 0;
        foreach (var (start, size) in _entries)
        {
            using var s = new Archive.PartialInputStream(_file, start, size);
            total += Drain(s);
        }
        return total;
    }

    [Benchmark]
    public long DStreamRead()
    {
        long total = 0;
        foreach (var (start, size) in _entries)
        {
            using var s = new Archive.DStream(_file, start, size);
            total += Drain(s);
        }
        return total;
    }
}
