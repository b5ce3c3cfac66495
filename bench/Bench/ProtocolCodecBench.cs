using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Hot.NetProto;
using MessagePack;
using MessagePack.Resolvers;
using Network.Protocol;

namespace Bench;

/// <summary>
/// Encoding and decoding one representative message (a nested object, a list of 100 records, a map, texts) with
/// the protocol codec, against MessagePack in contractless mode on the same object. Anchor per category:
/// MessagePack.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ProtocolCodecBench
{
    BenchBag _bag;
    byte[] _codec;
    byte[] _pack;
    MessagePackSerializerOptions _options;

    [GlobalSetup]
    public void Setup()
    {
        qon.IL.Help.Init();
        Kp.NetProto.Help.Init();
        ProtocolHelper.Describe(BenchBag.Description());
        _bag = BenchBag.Make(100);
        _options = ContractlessStandardResolver.Options;
        _codec = ProtocolHelper.SerializeObject(_bag);
        _pack = MessagePackSerializer.Serialize(_bag, _options);
        if (DecodeCodec().entries[99].name != _bag.entries[99].name || DecodePack().entries[99].name != _bag.entries[99].name)
            throw new InvalidOperationException("a codec lost data");
        Console.WriteLine($"// bytes: codec {_codec.Length}, messagepack {_pack.Length}");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("encode")]
    public int EncodeMessagePack() => MessagePackSerializer.Serialize(_bag, _options).Length;

    // The form the packet writer uses: the shared buffer, no copy.
    [Benchmark, BenchmarkCategory("encode")]
    public int EncodeCodec()
    {
        ProtocolHelper.SerializeObject(_bag, out _, out int length);
        return length;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("decode")]
    public BenchBag DecodeMessagePack() => DecodePack();

    [Benchmark, BenchmarkCategory("decode")]
    public BenchBag DecodeCodec() => (BenchBag)ProtocolHelper.DeserializeObject(typeof(BenchBag), _codec, 0, _codec.Length);

    BenchBag DecodePack() => MessagePackSerializer.Deserialize<BenchBag>(_pack, _options);
}
