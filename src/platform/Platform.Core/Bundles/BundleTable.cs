using System.Text;

namespace Engine.Bundles;

/// <summary>The entry table at the head of a bundle.</summary>
public sealed class BundleTable
{
    public static ReadOnlySpan<byte> Magic => "VBDL"u8;

    public const ushort Version = 1;

    /// <summary>Bytes of the fixed header before the entry count.</summary>
    public const int FixedHeader = 8;

    private readonly Dictionary<string, int> _byName;

    public BundleTable(BundleEntry[] entries)
    {
        Entries = entries;
        _byName = new Dictionary<string, int>(entries.Length, StringComparer.Ordinal);
        for (int i = 0; i < entries.Length; i++)
            if (!_byName.TryAdd(entries[i].Name, i))
                throw new BundleFormatException("duplicate bundle entry " + entries[i].Name);
    }

    public BundleEntry[] Entries { get; }

    public bool TryGet(string name, out BundleEntry entry)
    {
        if (name != null && _byName.TryGetValue(name, out int i))
        {
            entry = Entries[i];
            return true;
        }
        entry = default;
        return false;
    }

    /// <summary>
    /// The entry of that full name, else the first entry whose file name without extension is
    /// <paramref name="name"/> (letter case ignored), so that "Login" finds "Assets/Tarn/ui/Login.prefab".
    /// </summary>
    public bool TryFind(string name, out BundleEntry entry)
    {
        if (TryGet(name, out entry)) return true;
        if (name == null || name.IndexOf('/') >= 0) return false;
        foreach (var e in Entries)
        {
            int slash = e.Name.LastIndexOf('/') + 1;
            int dot = e.Name.LastIndexOf('.');
            int end = dot >= slash ? dot : e.Name.Length;
            if (end - slash == name.Length && string.Compare(e.Name, slash, name, 0, name.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                entry = e;
                return true;
            }
        }
        return false;
    }

    /// <summary>Reads the table from the start of a bundle; <paramref name="source"/> answers bytes by bundle offset.</summary>
    public static BundleTable Read(BundleSource source)
    {
        Span<byte> head = stackalloc byte[FixedHeader + 5];
        int got = source.Read(0, head);
        if (got < FixedHeader + 1 || !head[..4].SequenceEqual(Magic))
            throw new BundleFormatException("not a bundle");
        var r = new BundleSpanReader(head[..got]);
        r.ReadBytes(4);
        ushort version = r.ReadUInt16();
        if (version != Version) throw new BundleFormatException("unknown bundle version " + version);
        r.ReadUInt16();
        int count = r.Read7BitInt();
        int tableStart = r.Position;
        // An entry takes at least 10 bytes (name length, kind, offset, length): the count is bounded by the bytes.
        long available = source.Length - tableStart;
        if (count < 0 || count > 1_000_000 || count * 10L > available) throw new BundleFormatException("bad entry count");
        // The table size is not stored: read growing chunks (never more than the bundle holds) until every entry parses.
        int chunk = (int)Math.Min(Math.Max(256, count * 48L), available);
        while (true)
        {
            var buf = new byte[chunk];
            int n = source.Read(tableStart, buf);
            if (TryParseEntries(buf.AsSpan(0, n), count, out var entries)) return new BundleTable(entries);
            if (n < chunk || chunk >= available) throw new BundleFormatException("bundle table ends early");
            chunk = (int)Math.Min(chunk * 2L, available);
        }
    }

    private static bool TryParseEntries(ReadOnlySpan<byte> data, int count, out BundleEntry[] entries)
    {
        entries = new BundleEntry[count];
        var r = new BundleSpanReader(data);
        try
        {
            for (int i = 0; i < count; i++)
            {
                string name = r.ReadString();
                var kind = (BundleKind)r.ReadByte();
                uint offset = r.ReadUInt32();
                uint length = r.ReadUInt32();
                entries[i] = new BundleEntry(name, kind, offset, length);
            }
            return true;
        }
        catch (BundleFormatException)
        {
            return false;
        }
    }

    /// <summary>Bytes that the header and the table of these entries take.</summary>
    public static int SizeOf(IReadOnlyList<(string Name, BundleKind Kind, int Length)> entries)
    {
        int size = FixedHeader + SevenBitSize(entries.Count);
        foreach (var e in entries)
        {
            int n = Encoding.UTF8.GetByteCount(e.Name);
            size += SevenBitSize(n) + n + 1 + 4 + 4;
        }
        return size;
    }

    public static int SevenBitSize(int value)
    {
        uint v = (uint)value;
        int n = 1;
        while (v >= 0x80) { v >>= 7; n++; }
        return n;
    }
}
