using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using MessagePack;
using MessagePack.Resolvers;
using qon;

namespace Bench;

/// <summary>
/// Writing and reading one saved-game object graph (scalars, texts, an enum, a list of 200 records with nested
/// lists, a dictionary) with the binary serializer, against System.Text.Json in reflection mode (fields included)
/// and MessagePack in contractless mode, each to and from a byte array. Anchor per category: System.Text.Json.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SerializerBench
{
    private SaveGame _save;
    private byte[] _binary;
    private byte[] _json;
    private byte[] _pack;
    private JsonSerializerOptions _jsonOptions;
    private MessagePackSerializerOptions _packOptions;
    private readonly WRStream _stream = new(512);

    [GlobalSetup]
    public void Setup()
    {
        _save = SaveGame.Make(200);
        _jsonOptions = new JsonSerializerOptions { IncludeFields = true, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        _packOptions = ContractlessStandardResolver.Options;
        _binary = BinarySerializable.WriteTo(_save).GetBytes();
        _json = JsonSerializer.SerializeToUtf8Bytes(_save, _jsonOptions);
        _pack = MessagePackSerializer.Serialize(_save, _packOptions);
        // All three must read back the same graph.
        if (ReadBinary().items[199].tags[2] != "t2" || ReadJson().items[199].tags[2] != "t2" || ReadPack().items[199].tags[2] != "t2")
            throw new InvalidOperationException("a serializer lost data");
        Console.WriteLine($"// bytes: binary {_binary.Length}, json {_json.Length}, messagepack {_pack.Length}");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("write")]
    public byte[] WriteJson() => JsonSerializer.SerializeToUtf8Bytes(_save, _jsonOptions);

    [Benchmark, BenchmarkCategory("write")]
    public byte[] WriteBinary() => BinarySerializable.WriteTo(_save).GetBytes();

    // The same with one stream kept between writes, as a caller that writes often does (the JSON writer pools its
    // buffers too): only the result is allocated, besides the boxed field values.
    [Benchmark, BenchmarkCategory("write")]
    public byte[] WriteBinaryReusedStream()
    {
        _stream.WritePos = 0;
        _stream.ReadPos = 0;
        BinarySerializable.WriteTo(_save, _stream);
        return _stream.GetBytes();
    }

    [Benchmark, BenchmarkCategory("write")]
    public byte[] WritePack() => MessagePackSerializer.Serialize(_save, _packOptions);

    [Benchmark(Baseline = true), BenchmarkCategory("read")]
    public SaveGame ReadJson() => JsonSerializer.Deserialize<SaveGame>(_json, _jsonOptions);

    [Benchmark, BenchmarkCategory("read")]
    public SaveGame ReadBinary()
    {
        var s = new WRStream(_binary) { WritePos = _binary.Length };
        return (SaveGame)BinarySerializable.MergeFrom(typeof(SaveGame), null, s);
    }

    [Benchmark, BenchmarkCategory("read")]
    public SaveGame ReadPack() => MessagePackSerializer.Deserialize<SaveGame>(_pack, _packOptions);
}

public enum ItemKind { Weapon, Armour, Potion }

[Serializable]
public class Item
{
    public int id;
    public string name;
    public ItemKind kind;
    public float weight;
    public long acquired;
    public bool bound;
    public List<string> tags;
}

[Serializable]
public class SaveGame
{
    public int version;
    public string player;
    public long gold;
    public double playTime;
    public List<Item> items;
    public int[] unlocked;
    public Dictionary<string, int> counters;

    public static SaveGame Make(int items)
    {
        var s = new SaveGame
        {
            version = 3, player = "玩家 Tarn", gold = 123456789, playTime = 3600.5,
            items = new List<Item>(), unlocked = Enumerable.Range(0, 64).ToArray(), counters = new Dictionary<string, int>(),
        };
        for (int i = 0; i < items; i++)
        {
            s.items.Add(new Item
            {
                id = 1000 + i, name = "item " + i, kind = (ItemKind)(i % 3), weight = i * 0.25f, acquired = 637000000000000000L + i,
                bound = i % 2 == 0, tags = new List<string> { "t0", "t1", "t2" },
            });
        }
        for (int i = 0; i < 32; i++)
            s.counters["counter" + i] = i * 7;
        return s;
    }
}
