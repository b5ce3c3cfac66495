using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using K4os.Compression.LZ4;
using Network;

namespace Bench;

/// <summary>
/// QuickLZ level 1 in C# against the same algorithm in C (native/quicklz_port.c, built with gcc -O2 at set-up, see
/// <see cref="QuickLZNative"/>) on the same 1 MiB of data, compressing and decompressing into the same buffers made
/// in advance; LZ4 at its fast level for information. The data is message-like (records with repeated texts and
/// numbers), repeating text (one sentence over and over) or random bytes (stored as they are). Anchor per category:
/// the C rows. Set-up checks that the C code writes the C# code's bytes and that both read them back, on every kind
/// of data; without gcc the C rows are left out and the set-up says so.
/// </summary>
/// <remarks>
/// Each row runs in three processes: a copy of 1 MiB (what both sides do with random bytes) took 28 or 36 us from
/// one process to the next, with the same code and buffers, on either side.
/// </remarks>
[SimpleJob(launchCount: 3, warmupCount: 3, iterationCount: 3)]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[Config(typeof(NativeRows))]
public class QuickLZBench
{
    static readonly string[] Kinds = ["messages", "repeating", "random"];

    byte[] _data;
    byte[] _qlz;
    byte[] _lz4;
    int _qlzLength;
    int _lz4Length;
    byte[] _out;
    QuickLZNative _native;

    [Params("messages", "repeating", "random")]
    public string Data { get; set; } = "messages";

    [GlobalSetup]
    public void Setup()
    {
        _data = MakeData(Data);
        _qlz = new byte[_data.Length + QuickLZ.Overhead];
        _lz4 = new byte[LZ4Codec.MaximumOutputSize(_data.Length)];
        _out = new byte[_data.Length];
        _qlzLength = QuickLZ.Compress(_data, _qlz);
        _lz4Length = LZ4Codec.Encode(_data, _lz4, LZ4Level.L00_FAST);
        if (QuickLZ.Decompress(_qlz.AsSpan(0, _qlzLength), _out) != _data.Length || !_out.AsSpan().SequenceEqual(_data))
            throw new InvalidOperationException("QuickLZ lost data");
        if (QuickLZNative.Compiler == null)
            Console.WriteLine("// gcc is not on the path: the C rows are left out");
        else
        {
            _native = QuickLZNative.Build();
            foreach (string kind in Kinds) CheckAgreement(_native, MakeData(kind), kind);
            Console.WriteLine("// the C port writes the same bytes as the C# code and both read them back, on every kind of data");
        }
        Console.WriteLine($"// 1 MiB: quicklz {_qlzLength} bytes ({_qlzLength * 100.0 / _data.Length:F1}%), lz4 {_lz4Length} bytes ({_lz4Length * 100.0 / _data.Length:F1}%)");
    }

    [GlobalCleanup]
    public void Cleanup() => _native?.Dispose();

    [Benchmark(Baseline = true), BenchmarkCategory("compress")]
    public int CompressC() => _native.Compress(_data, _data.Length, _qlz);

    [Benchmark, BenchmarkCategory("compress")]
    public int CompressQuickLZ() => QuickLZ.Compress(_data, _qlz);

    [Benchmark, BenchmarkCategory("compress")]
    public int CompressLz4() => LZ4Codec.Encode(_data, _lz4, LZ4Level.L00_FAST);

    [Benchmark(Baseline = true), BenchmarkCategory("decompress")]
    public int DecompressC() => _native.Decompress(_qlz, _out);

    [Benchmark, BenchmarkCategory("decompress")]
    public int DecompressQuickLZ() => QuickLZ.Decompress(_qlz.AsSpan(0, _qlzLength), _out);

    [Benchmark, BenchmarkCategory("decompress")]
    public int DecompressLz4() => LZ4Codec.Decode(_lz4.AsSpan(0, _lz4Length), _out);

    static byte[] MakeData(string kind)
    {
        var rnd = new Random(5);
        if (kind == "random")
        {
            var data = new byte[1 << 20];
            rnd.NextBytes(data);
            return data;
        }
        var text = new StringBuilder();
        while (text.Length < 1 << 20)
        {
            if (kind == "repeating") text.Append("the quick brown fox jumps over the lazy dog. ");
            else
                text.Append("{\"id\":").Append(rnd.Next(100000)).Append(",\"name\":\"item ").Append(rnd.Next(50))
                    .Append("\",\"owner\":\"player-").Append(rnd.Next(1000)).Append("\",\"level\":").Append(rnd.Next(100)).Append("}\n");
        }
        return Encoding.UTF8.GetBytes(text.ToString()).AsSpan(0, 1 << 20).ToArray();
    }

    // Whole inputs and prefixes around the format's edges (header forms, the literal tail, the give-up point).
    static void CheckAgreement(QuickLZNative native, byte[] data, string kind)
    {
        foreach (int n in new[] { 1, 10, 11, 12, 215, 216, 300, 4097, 65536, 300_001, data.Length })
        {
            var input = data.AsSpan(0, n).ToArray();
            var ours = new byte[n + QuickLZ.Overhead];
            var theirs = new byte[n + QuickLZ.Overhead];
            int a = QuickLZ.Compress(input, ours);
            int b = native.Compress(input, n, theirs);
            if (a != b || !ours.AsSpan(0, a).SequenceEqual(theirs.AsSpan(0, b)))
                throw new InvalidOperationException($"the C port's bytes differ from the C# code's ({kind}, {n} bytes)");
            var back = new byte[n];
            if (native.Decompress(ours, back) != n || !back.AsSpan().SequenceEqual(input))
                throw new InvalidOperationException($"the C port does not read back the C# code's block ({kind}, {n} bytes)");
            Array.Clear(back);
            if (QuickLZ.Decompress(theirs.AsSpan(0, b), back) != n || !back.AsSpan().SequenceEqual(input))
                throw new InvalidOperationException($"the C# code does not read back the C port's block ({kind}, {n} bytes)");
        }
    }

    // Leaves the C rows out when there is no compiler to build them.
    sealed class NativeRows : ManualConfig
    {
        public NativeRows()
        {
            if (QuickLZNative.Compiler != null) return;
            Console.WriteLine("// QuickLZBench: gcc is not on the path, the C rows (CompressC, DecompressC) are skipped");
            AddFilter(new SimpleFilter(b => b.Descriptor.WorkloadMethod.Name is not (nameof(CompressC) or nameof(DecompressC))));
        }
    }
}
