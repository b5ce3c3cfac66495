/*
 * Tests QuickLZ in three ways: against recorded vectors, against QuickLZReference byte for byte,
 * and by round trips. The remaining tests feed damaged or untruthful blocks, which must end in
 * InvalidDataException or, where only the body is damaged, may also give output of the stated
 * size. Input and Varied build the data from their arguments alone, so a failing case can be
 * repeated from its parameters.
 */
using System.Text;
using Network;

namespace StartInit.Tests.network;

public class QuickLZTests
{
    const string Text = "the quick brown fox jumps over the lazy dog; 快速的棕色狐狸跳过了懒狗。 0123456789\n";

    /// <summary>
    /// Kind 0 repeats Text, kind 2 steps to the next value after 64 bytes and wraps after 256 * 64
    /// = 16384, and other kinds, 4 among them, are all zeros.
    /// </summary>
    static byte[] Input(int kind, int n)
    {
        var t = Encoding.UTF8.GetBytes(Text);
        var b = new byte[n];
        for (int i = 0; i < n; i++)
            b[i] = kind switch { 0 => t[i % t.Length], 2 => (byte)((i / 64) & 0xFF), _ => 0 };
        return b;
    }

    public static IEnumerable<object[]> Vectors()
    {
        // Tab-separated lines of kind, input size, block length and block in hex; the file has to
        // be present in the test output directory.
        var path = Path.Combine(AppContext.BaseDirectory, "network", "data", "quicklz-l1.tsv");
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var c = line.Split('\t');
            yield return new object[] { int.Parse(c[0]), int.Parse(c[1]), int.Parse(c[2]), c[3] };
        }
    }

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Compression_matches_the_published_build_and_its_output_decompresses(int kind, int n, int length, string hex)
    {
        var input = Input(kind, n);
        var ours = QuickLZ.Compress(input);
        Assert.Equal(length, ours.Length);
        Assert.Equal(hex, Convert.ToHexStringLower(ours));
        if (n == 0) return;
        var theirs = Convert.FromHexString(hex);
        Assert.Equal(input, QuickLZ.Decompress(theirs));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(215)]
    [InlineData(216)]
    [InlineData(4097)]
    [InlineData(65536)]
    [InlineData(300_000)]
    public void Round_trips_text_random_and_repetitive_data(int n)
    {
        // Seeded with n, so a size gets the same data on each run. Sizes 215 and 216 lie on both
        // sides of the switch from the 3-byte to the 9-byte header.
        var rnd = new Random(n);
        var random = new byte[n];
        rnd.NextBytes(random);
        var text = Input(0, n);
        var runs = new byte[n];
        // Seven times 'a', then 14 bytes of i % 251, and so on: short runs between stretches
        // without repeats nearby.
        for (int i = 0; i < n; i++) runs[i] = (byte)(i / 7 % 3 == 0 ? 'a' : i % 251);
        foreach (var data in new[] { random, text, runs, Input(4, n) })
        {
            var packed = QuickLZ.Compress(data);
            Assert.Equal(packed.Length, QuickLZ.SizeCompressed(packed));
            Assert.Equal(n, QuickLZ.SizeDecompressed(packed));
            Assert.True(packed.Length <= n + QuickLZ.Overhead);
            Assert.Equal(data, QuickLZ.Decompress(packed));
        }
    }

    // Inputs whose matches end at every length and near the input's end: words from a small vocabulary, runs and
    // short periods, random bytes with copies of earlier stretches (some one or two bytes back), zeros with a few
    // other bytes (three zero bytes hash like an empty slot), and records with repeated texts and random numbers.
    static byte[] Varied(int kind, int n, int seed)
    {
        var rnd = new Random(seed);
        var b = new byte[n];
        string[] words = ["a", "id", "the", "item", "level", "player-", "\",\"owner\":\"", "0123456789abcdefghij"];
        // Between 1 and 40; seed 0 gives 1, a single byte repeated.
        int period = 1 + seed % 40;
        for (int i = 0; i < n;)
        {
            switch (kind)
            {
                case 0:
                    foreach (char c in words[rnd.Next(words.Length)] + (char)('0' + rnd.Next(10)))
                        if (i < n) b[i++] = (byte)c;
                    break;
                case 1:
                    b[i] = i < period ? (byte)rnd.Next(256) : b[i - period];
                    i++;
                    break;
                case 3:
                    // Next excludes its upper bound, so about one byte in five is 1 to 3 and the
                    // rest are zero.
                    b[i++] = rnd.Next(5) == 0 ? (byte)rnd.Next(1, 4) : (byte)0;
                    break;
                case 4:
                    foreach (char c in "{\"id\":" + rnd.Next(100000) + ",\"name\":\"item " + rnd.Next(50) + "\",\"level\":" + rnd.Next(100) + "}\n")
                        if (i < n) b[i++] = (byte)c;
                    break;
                default:
                    // Starts 1 to 5001 bytes back. The result can be -1, as at i = 0 (0 - 1 - 0),
                    // and then a random byte is written instead.
                    int len = rnd.Next(3, 300), from = i - 1 - rnd.Next(Math.Min(i, 5000) | 1);
                    // The copy runs forward byte by byte, so a source one byte back repeats that
                    // byte len times.
                    if (from < 0 || rnd.Next(3) == 0)
                        b[i++] = (byte)rnd.Next(256);
                    else
                        for (int k = 0; k < len && i < n; k++) b[i++] = b[from + k];
                    break;
            }
        }
        return b;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Compression_writes_the_bytes_of_the_plain_algorithm(int kind)
    {
        // Sizes 1 to 80 try many distances between a match and the end of the input, with 40 seeds
        // each; the larger ones get 8.
        var sizes = Enumerable.Range(1, 80).Concat([215, 216, 217, 1000, 4096, 20_000, 70_000]);
        foreach (int n in sizes)
            for (int seed = 0; seed < (n < 100 ? 40 : 8); seed++)
            {
                var input = Varied(kind, n, seed);
                var packed = QuickLZ.Compress(input);
                var expected = QuickLZReference.Compress(input);
                if (!packed.AsSpan().SequenceEqual(expected))
                    Assert.Fail($"kind {kind}, {n} bytes, seed {seed}: {Convert.ToHexStringLower(packed)} instead of {Convert.ToHexStringLower(expected)}");
                Assert.Equal(input, QuickLZ.Decompress(packed));
            }
    }

    [Fact]
    public void Random_data_is_stored_and_text_shrinks()
    {
        var random = new byte[5000];
        new Random(1).NextBytes(random);
        // Bit 0 of the first byte is set for a compressed block and clear for a stored one.
        Assert.Equal(0, QuickLZ.Compress(random)[0] & 1);
        Assert.True(QuickLZ.Compress(Input(0, 5000)).Length < 1000);
    }

    [Fact]
    public void Hostile_blocks_fail_cleanly()
    {
        var good = QuickLZ.Compress(Input(0, 3000));
        var rnd = new Random(7);
        int failures = 0;
        for (int round = 0; round < 3000; round++)
        {
            var bad = (byte[])good.Clone();
            int flips = 1 + rnd.Next(8);
            // Damage starts at index 9, behind the long header, so the stated size stays 3000.
            for (int i = 0; i < flips; i++) bad[9 + rnd.Next(bad.Length - 9)] = (byte)rnd.Next(256);
            // About one round in four also cuts the block, possibly down to zero bytes.
            int cut = rnd.Next(4) == 0 ? rnd.Next(bad.Length) : bad.Length;
            try
            {
                var output = QuickLZ.Decompress(bad.AsSpan(0, cut), 1 << 20);
                // Only the length can be checked, as a changed literal still unpacks, to other
                // bytes. An exception other than InvalidDataException fails the test.
                Assert.Equal(3000, output.Length);
            }
            catch (InvalidDataException)
            {
                failures++;
            }
        }
        Assert.True(failures > 0);
    }

    [Theory]
    [InlineData("")]
    [InlineData("45")]
    [InlineData("450c")]
    [InlineData("4b0c01000000807400000000")] // level 2
    [InlineData("450d01000000807400000000")] // stated length beyond the bytes
    [InlineData("4780000000ffffff7f00")] // long header claiming 2 GiB
    public void Malformed_headers_are_refused(string hex)
    {
        // In the fifth case the header states 0x0d = 13 bytes where 12 are present.
        Assert.Throws<InvalidDataException>(() => QuickLZ.Decompress(Convert.FromHexString(hex), 1 << 20));
    }

    // Long-form header (9 bytes) over the body of a real block of 300 text bytes (or 40 stored bytes), stating another size.
    static byte[] Restated(bool compressed, long size)
    {
        var real = QuickLZ.Compress(Input(0, 300));
        var body = real.AsSpan(QuickLZ.SizeHeader(real)).ToArray();
        if (!compressed) body = Input(0, 40);
        var block = new byte[9 + body.Length];
        // 0x46 is 64 + 4 + 2, the flags QuickLZReference writes with a long header; adding 1 marks
        // the body as compressed.
        block[0] = (byte)(0x46 | (compressed ? 1 : 0));
        // The block length is stated truthfully, so only the unpacked size is wrong.
        BitConverter.TryWriteBytes(block.AsSpan(1), (uint)block.Length);
        BitConverter.TryWriteBytes(block.AsSpan(5), (uint)size);
        body.CopyTo(block, 9);
        return block;
    }

    [Theory]
    [InlineData(true, 16 << 20)]
    [InlineData(true, 1 << 20)]
    [InlineData(false, 16 << 20)]
    [InlineData(false, 41)]
    public void A_size_the_bytes_cannot_hold_is_refused_before_anything_is_allocated(bool compressed, long size)
    {
        var block = Restated(compressed, size);
        // No claimed size exceeds this limit, so the refusal has to come from comparing the size
        // with the bytes present. This first call also keeps one-off costs such as JIT compilation
        // out of the measurement below.
        Assert.Throws<InvalidDataException>(() => QuickLZ.Decompress(block, 16 << 20));
        long before = GC.GetAllocatedBytesForCurrentThread();
        try { QuickLZ.Decompress(block, 16 << 20); } catch (InvalidDataException) { }
        // The count is per thread, so tests running in parallel don't add to it; 64 KiB leaves
        // room for the exception but not for a 1 MiB buffer.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 << 10, "the claimed size was allocated");
    }

    [Theory]
    [InlineData(0, 1 << 20)]
    [InlineData(4, 1 << 20)]
    [InlineData(4, 16 << 20)]
    public void Blocks_of_the_highest_ratio_still_decompress(int kind, int n)
    {
        // Zeros pack into 255-byte matches of 3 bytes plus a control bit: 31 * 255 = 7905 bytes
        // from 31 * 3 + 4 = 97, about 81 to 1. A check on claimed sizes must let this ratio pass.
        var data = Input(kind, n);
        Assert.Equal(data, QuickLZ.Decompress(QuickLZ.Compress(data), 16 << 20));
    }
}
