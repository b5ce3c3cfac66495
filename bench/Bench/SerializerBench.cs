using System.Buffers;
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
/// lists, a dictionary) with the binary serializer, against MessagePack in contractless mode (the anchor of each
/// category) and System.Text.Json in reflection mode (fields included, for information). <c>read</c>: a new graph
/// from the bytes, each reader over the same array (ours through a kept stream set over it, as MessagePack's reader
/// is a value over the array). <c>write</c>: into a buffer kept between writes (our kept stream; MessagePack's and
/// the JSON writer's kept buffer writer). <c>write to a new array</c>, for information: each library's call that
/// answers a new byte array.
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
    private readonly WRStream _reader = new(0);
    private readonly ArrayBufferWriter<byte> _packBuffer = new(1 << 16);
    private readonly ArrayBufferWriter<byte> _jsonBuffer = new(1 << 16);
    private Utf8JsonWriter _jsonWriter;

    [GlobalSetup]
    public void Setup()
    {
        _save = SaveGame.Make(200);
        _jsonOptions = new JsonSerializerOptions { IncludeFields = true, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        _packOptions = ContractlessStandardResolver.Options;
        _jsonWriter = new Utf8JsonWriter(_jsonBuffer);
        _binary = BinarySerializable.WriteTo(_save).GetBytes();
        _json = JsonSerializer.SerializeToUtf8Bytes(_save, _jsonOptions);
        _pack = MessagePackSerializer.Serialize(_save, _packOptions);
        // All three must read back the same graph, and each kept-buffer write must give its library's bytes.
        if (ReadBinary().items[199].tags[2] != "t2" || ReadJson().items[199].tags[2] != "t2" || ReadPack().items[199].tags[2] != "t2")
            throw new InvalidOperationException("a serializer lost data");
        if (!WriteBinary().UnreadSpan.SequenceEqual(_binary) || !WritePack().WrittenSpan.SequenceEqual(_pack)
            || !WriteJson().WrittenSpan.SequenceEqual(_json))
            throw new InvalidOperationException("a kept-buffer write differs");
        Console.WriteLine($"// bytes: binary {_binary.Length}, json {_json.Length}, messagepack {_pack.Length}");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("write")]
    public ArrayBufferWriter<byte> WritePack()
    {
        _packBuffer.ResetWrittenCount();
        MessagePackSerializer.Serialize(_packBuffer, _save, _packOptions);
        return _packBuffer;
    }

    [Benchmark, BenchmarkCategory("write")]
    public WRStream WriteBinary()
    {
        _stream.WritePos = 0;
        _stream.ReadPos = 0;
        BinarySerializable.WriteTo(_save, _stream);
        return _stream;
    }

    [Benchmark, BenchmarkCategory("write")]
    public ArrayBufferWriter<byte> WriteJson()
    {
        _jsonBuffer.ResetWrittenCount();
        _jsonWriter.Reset();
        JsonSerializer.Serialize(_jsonWriter, _save, _jsonOptions);
        return _jsonBuffer;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("write to a new array")]
    public byte[] WritePackNewArray() => MessagePackSerializer.Serialize(_save, _packOptions);

    // The stream that WriteTo answers holds the result, and GetBytes copies it out: the result twice.
    [Benchmark, BenchmarkCategory("write to a new array")]
    public byte[] WriteBinaryNewArray() => BinarySerializable.WriteTo(_save).GetBytes();

    [Benchmark, BenchmarkCategory("write to a new array")]
    public byte[] WriteJsonNewArray() => JsonSerializer.SerializeToUtf8Bytes(_save, _jsonOptions);

    [Benchmark(Baseline = true), BenchmarkCategory("read")]
    public SaveGame ReadPack() => MessagePackSerializer.Deserialize<SaveGame>(_pack, _packOptions);

    [Benchmark, BenchmarkCategory("read")]
    public SaveGame ReadBinary()
    {
        _reader.Reset(_binary);
        _reader.WritePos = _binary.Length;
        return (SaveGame)BinarySerializable.MergeFrom(typeof(SaveGame), null, _reader);
    }

    [Benchmark, BenchmarkCategory("read")]
    public SaveGame ReadJson() => JsonSerializer.Deserialize<SaveGame>(_json, _jsonOptions);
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
