/*
 * Checks that TrueTypeFont.Rasterize copes with composite glyphs that refer to themselves or
 * multiply at each level. Each case clones the sample font, overwrites the records of glyph 322
 * and some later glyphs in place, loads the result and rasterizes glyph 322. GlyphRange finds a
 * record through the font's own tables, Chain picks records with enough room, and WriteComposite
 * fills them. Cases that must not draw also have a limit on the memory they allocate.
 */
using System.Buffers.Binary;
using Engine.Media;

namespace Platform.Tests.Media;

/// <summary>Composite glyphs written into a copy of the sample font: references to themselves and chains that expand.</summary>
public class CompositeGlyphTests
{
    /// <summary>
    /// The glyph that every case rewrites and draws; its own record must have room for 12 parts.
    /// </summary>
    private const int Glyph = 322;

    /// <summary>How glyph 322 is rewritten, and whether it then draws.</summary>
    public static TheoryData<string, bool> Cases => new()
    {
        // Glyph 322 made of 12 references to itself.
        { "itself 12 times", false },
        { "itself through another glyph", false },
        { "a chain of 12 references per level, ending in an outline", false },
        { "a chain of 12 references per level, ending in an empty glyph", false },
        { "two placed copies of an outline", true },
        { "a chain of 2 references per level, ending in an outline", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CompositeGlyphsAreBoundedAndMayNotReferToThemselves(string name, bool draws)
    {
        // The records are edited in place, so a clone keeps the shared sample font unchanged for
        // other tests.
        byte[] data = (byte[])SampleFont.Data.Clone();
        Assert.True(TrueTypeFont.TryLoad(data, out var original));
        int ink = original.GetGlyphIndex('中');
        int empty = original.GetGlyphIndex(' ');
        int[] chain = Chain(data, ink, 6); // its end sits at depth 7, within the composite depth limit
        switch (name)
        {
            case "itself 12 times":
                WriteComposite(data, Glyph, Enumerable.Repeat(Glyph, 12));
                break;
            case "itself through another glyph":
                // A cycle of two: 322 refers to chain[0], which refers back to 322. The drawable
                // part listed first must not rescue the glyph, which is expected to stay blank.
                WriteComposite(data, Glyph, [ink, chain[0]]);
                WriteComposite(data, chain[0], [Glyph]);
                break;
            case "a chain of 12 references per level, ending in an outline":
            case "a chain of 12 references per level, ending in an empty glyph":
            case "a chain of 2 references per level, ending in an outline":
            {
                // The names of the cases are parsed here, so rewording one in Cases can change its
                // numbers or miss the switch.
                int per = name.Contains(" 12 ") ? 12 : 2;
                int leaf = name.EndsWith("outline") ? ink : empty;
                WriteComposite(data, Glyph, Enumerable.Repeat(chain[0], per));
                // Each record repeats the next one, and the last repeats the leaf. With glyph 322
                // that makes seven levels, so 12 per level expands to 12^7 = 35,831,808 leaf
                // references, while 2 per level gives only 128.
                for (int i = 0; i < chain.Length; i++)
                    WriteComposite(data, chain[i], Enumerable.Repeat(i + 1 < chain.Length ? chain[i + 1] : leaf, per));
                break;
            }
            case "two placed copies of an outline":
                WriteComposite(data, Glyph, [ink, ink]);
                break;
        }
        // Loaded again so that the font under test is built from the edited bytes.
        Assert.True(TrueTypeFont.TryLoad(data, out var font));

        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var bmp = font.Rasterize(Glyph, 24);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A bitmap with a size but no covered pixel counts as not drawn.
        Assert.Equal(draws, bmp.Width > 0 && bmp.Coverage.Any(c => c > 0));
        // 4 << 20 is 4 MiB; a full expansion that stored something for each reference would go far
        // past it.
        if (!draws)
            Assert.True(allocated < 4 << 20, $"{name}: {allocated} bytes allocated");
        // The other glyphs still draw.
        Assert.True(font.Rasterize(font.GetGlyphIndex('A'), 24).Width > 0);
    }

    /// <summary>Glyphs after <see cref="Glyph"/> with room for a composite of 12 parts, other than <paramref name="except"/>.</summary>
    private static int[] Chain(byte[] font, int except, int count)
    {
        var found = new List<int>();
        // The search has no upper end, so the font must hold enough large glyphs after 322. The
        // excepted glyph is the outline that chains end in, and overwriting it would destroy the
        // leaf.
        for (int g = Glyph + 1; found.Count < count; g++)
            if (g != except && GlyphRange(font, g).Length >= CompositeSize(12))
                found.Add(g);
        return found.ToArray();
    }

    /// <summary>
    /// A header of 10 bytes, then 8 per part for flags, glyph index and two offsets: 12 parts take
    /// 106 bytes.
    /// </summary>
    private static int CompositeSize(int parts) => 10 + parts * 8;

    /// <summary>Overwrites a glyph's record with a composite of the given parts, each placed 10 units further right.</summary>
    private static void WriteComposite(byte[] font, int glyph, IEnumerable<int> parts)
    {
        const ushort ArgsAreWords = 1, ArgsAreXY = 2, MoreComponents = 0x20;
        int[] list = parts.ToArray();
        var (at, length) = GlyphRange(font, glyph);
        // The glyph offsets are not rewritten, so a longer composite would spill into the next
        // glyph's record.
        Assert.True(length >= CompositeSize(list.Length), $"glyph {glyph} has {length} bytes");
        var span = font.AsSpan(at);
        // A negative contour count marks the glyph as composite; the next four values are its
        // bounding box, from (0, 0) to (1000, 1000).
        BinaryPrimitives.WriteInt16BigEndian(span, -1);
        BinaryPrimitives.WriteInt16BigEndian(span[2..], 0);
        BinaryPrimitives.WriteInt16BigEndian(span[4..], 0);
        BinaryPrimitives.WriteInt16BigEndian(span[6..], 1000);
        BinaryPrimitives.WriteInt16BigEndian(span[8..], 1000);
        for (int i = 0; i < list.Length; i++)
        {
            var part = span[(10 + i * 8)..];
            // The flag for more components is set on all parts but the last, as the format has no
            // part count and the reader stops where it is missing.
            ushort flags = (ushort)(ArgsAreWords | ArgsAreXY | (i + 1 < list.Length ? MoreComponents : 0));
            BinaryPrimitives.WriteUInt16BigEndian(part, flags);
            BinaryPrimitives.WriteUInt16BigEndian(part[2..], (ushort)list[i]);
            BinaryPrimitives.WriteInt16BigEndian(part[4..], (short)(i * 10));
            BinaryPrimitives.WriteInt16BigEndian(part[6..], 0);
        }
    }

    private static (int Offset, int Length) GlyphRange(byte[] font, int glyph)
    {
        var (head, _) = TrueTypeFontTests.FindTable(font, "head");
        var (loca, _) = TrueTypeFontTests.FindTable(font, "loca");
        var (glyf, _) = TrueTypeFontTests.FindTable(font, "glyf");
        // The field at offset 50 of "head" tells the width of the "loca" entries: 1 means 32-bit
        // byte offsets, otherwise they are 16-bit and hold half the offset, hence the doubling
        // below.
        bool longOffsets = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(head + 50)) == 1;
        long a, b;
        if (longOffsets)
        {
            a = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + glyph * 4));
            b = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + glyph * 4 + 4));
        }
        else
        {
            a = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + glyph * 2)) * 2L;
            b = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + glyph * 2 + 2)) * 2L;
        }
        // A record ends where the next one starts, so equal neighbouring offsets give length 0, an
        // empty glyph. The offset returned counts from the start of the font data.
        return (glyf + (int)a, (int)(b - a));
    }
}
