/*
 * Make builds the same object graph for a given n, and Description packs the enum and type
 * definitions that ProtocolHelper.Describe receives before the message is encoded. The names in
 * Description repeat those of the C# members, so change both together.
 */
using Network.Protocol;

// The codec benchmark's message, bound by short name like the game logic's messages.
namespace Hot.NetProto;

public enum BenchRarity
{
    Common,
    Rare,
    Epic,
}

public class BenchEntry
{
    public int id;
    public string name;
    public BenchRarity rarity;
    public long owner;
    public double weight;
    public bool bound;
}

public class BenchBag
{
    public string player;
    public int level;
    public BenchEntry equipped;
    public List<BenchEntry> entries = new();
    public Dictionary<int, string> notes = new();
    public List<string> tags = new();

    public static BenchBag Make(int n)
    {
        var bag = new BenchBag { player = "player-0042", level = 37, equipped = new BenchEntry { id = 1, name = "crown", rarity = BenchRarity.Epic } };
        string[] names = { "sword", "shield", "potion", "scroll", "ring" };
        // For i = 7 the entry is id 1007, "potion 0", Rare, weight 3.5 and not bound; its owner is
        // 2^40 + 7, a value beyond 32 bits.
        for (int i = 0; i < n; i++)
            bag.entries.Add(new BenchEntry { id = 1000 + i, name = names[i % 5] + " " + (i % 7), rarity = (BenchRarity)(i % 3), owner = 1L << 40 | (uint)i, weight = i * 0.5, bound = i % 2 == 0 });
        for (int i = 0; i < 10; i++) bag.notes[i] = "note number " + i;
        bag.tags.AddRange(new[] { "pvp", "guild", "daily" });
        return bag;
    }

    public static byte[] Description()
    {
        var b = new ProtocolByteBuffer(256);
        b.Clear();
        EnumDef.valueOf(1, "bench.BenchRarity", new[] { "Common", "Rare", "Epic" }).describe(b);
        Type(b, 1, "bench.BenchEntry", "id", "name", "rarity", "owner", "weight", "bound");
        Type(b, 2, "bench.BenchBag", "player", "level", "equipped", "entries", "notes", "tags");
        // Flip turns the buffer from writing to reading, so Remaining is the number of bytes just
        // written.
        b.Flip();
        return Network.Protocol.Description.Pack(b.Chunks.AsSpan(0, b.Remaining).ToArray());
    }

    /// <summary>
    /// A field's number is its position in the argument list, so for BenchEntry id is 0 and bound
    /// is 5.
    /// </summary>
    static void Type(ProtocolByteBuffer b, int code, string name, params string[] fields)
        => TypeDef.valueOf(code, name, fields.Select((f, i) => new FieldDef(i, f)).ToList()).describe(b);
}
