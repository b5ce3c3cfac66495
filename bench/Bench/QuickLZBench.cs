using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using K4os.Compression.LZ4;
using Network;

namespace Bench;

/// <summary>
/// QuickLZ level 1 against LZ4 (fast level) on the same 1 MiB of data, compressing and decompressing into
/// buffers made in advance. The data is message-like (records with repeated texts and numbers), repeating text
/// (one sentence over and over) or random bytes (stored as they are). Anchor per category: LZ4. Compressed sizes
/// are printed at set-up.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class QuickLZBench
{
    byte[] _data;
    byte[] _qlz;
    byte[] _lz4;
    int _qlzLength;
    int _lz4Length;
    byte[] _out;

    [Params("messages", "repeating", "random")]
    public string Data { get; set; } = "messages";

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder();
        var rnd = new Random(5);
        if (Data == "random")
        {
            _data = new byte[1 << 20];
            rnd.NextBytes(_data);
        }
        else
        {
            while (text.Length < 1 << 20)
            {
                if (Data == "repeating") text.Append("the quick brown fox jumps over the lazy dog. ");
                else
                    text.Append("{\"id\":").Append(rnd.Next(100000)).Append(",\"name\":\"item ").Append(rnd.Next(50))
                        .Append("\",\"owner\":\"player-").Append(rnd.Next(1000)).Append("\",\"level\":").Append(rnd.Next(100)).Append("}\n");
            }
            _data = Encoding.UTF8.GetBytes(text.ToString()).AsSpan(0, 1 << 20).ToArray();
        }
        _qlz = new byte[_data.Length + QuickLZ.Overhead];
        _lz4 = new byte[LZ4Codec.MaximumOutputSize(_data.Length)];
        _out = new byte[_data.Length];
        _qlzLength = QuickLZ.Compress(_data, _qlz);
        _lz4Length = LZ4Codec.Encode(_data, _lz4, LZ4Level.L00_FAST);
        if (QuickLZ.Decompress(_qlz.AsSpan(0, _qlzLength), _out) != _data.Length || !_out.AsSpan().SequenceEqual(_data))
            throw new InvalidOperationException("QuickLZ lost data");
        Console.WriteLine($"// 1 MiB: quicklz {_qlzLength} bytes ({_qlzLength * 100.0 / _data.Length:F1}%), lz4 {_lz4Length} bytes ({_lz4Length * 100.0 / _data.Length:F1}%)");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("compress")]
    public int CompressLz4() => LZ4Codec.Encode(_data, _lz4, LZ4Level.L00_FAST);

    [Benchmark, BenchmarkCategory("compress")]
    public int CompressQuickLZ() => QuickLZ.Compress(_data, _qlz);

    [Benchmark(Baseline = true), BenchmarkCategory("decompress")]
    public int DecompressLz4() => LZ4Codec.Decode(_lz4.AsSpan(0, _lz4Length), _out);

    [Benchmark, BenchmarkCategory("decompress")]
    public int DecompressQuickLZ() => QuickLZ.Decompress(_qlz.AsSpan(0, _qlzLength), _out);
}
