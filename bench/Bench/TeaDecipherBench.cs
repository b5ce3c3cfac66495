using BenchmarkDotNet.Attributes;
using Encrypt;

namespace Bench;

/// <summary>Deciphering a 1 MB archive header: through <see cref="TeaStream"/> as the archive reader does, and
/// with the range cipher in place. Throughput in MB/s is 1 / (mean in seconds).</summary>
[MemoryDiagnoser]
public class TeaDecipherBench
{
    private const int HeaderSize = 1 << 20;
    private byte[] _enciphered;
    private byte[] _work;
    private byte[] _chunk;

    [GlobalSetup]
    public void Setup()
    {
        _enciphered = new byte[HeaderSize];
        new Random(3).NextBytes(_enciphered);
        Tea.encrypt(_enciphered, 0, HeaderSize, null);
        _work = new byte[HeaderSize];
        _chunk = new byte[4096];
    }

    [Benchmark(Baseline = true)]
    public int TeaStreamRead()
    {
        using var tea = new TeaStream(new MemoryStream(_enciphered, false));
        int total = 0, n;
        while ((n = tea.Read(_chunk, 0, _chunk.Length)) > 0)
            total += n;
        return total;
    }

    [Benchmark]
    public byte RangeDecryptInPlace()
    {
        Buffer.BlockCopy(_enciphered, 0, _work, 0, HeaderSize);
        Tea.decrypt(_work, 0, HeaderSize, null);
        return _work[0];
    }
}
