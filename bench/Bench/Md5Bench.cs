using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// The MD5 text of 16 MiB in memory: the system's own (its crypto library) against the digest the framework hashes
/// files and downloads with, both from the same array.
/// </summary>
[MemoryDiagnoser]
public class Md5Bench
{
    private byte[] _data;

    [GlobalSetup]
    public void Setup()
    {
        _data = new byte[16 << 20];
        new Random(11).NextBytes(_data);
    }

    [Benchmark(Baseline = true)]
    public string SystemMd5() => Convert.ToHexStringLower(MD5.HashData(_data));

    [Benchmark]
    public string FrameworkMd5() => Md5.MD5Encode(_data, 0, _data.Length);
}
