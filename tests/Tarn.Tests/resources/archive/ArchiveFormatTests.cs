/*
 * Pins down the archive's byte layout and the behaviour of its writer and reader. Layout tests
 * build the expected header independently with RawArchive.PlainHeader, encipher its whole 8-byte
 * blocks and compare that with what Archive.Generate wrote. Other tests write through Archives and
 * read back through Archive, calling InitDefault before they look at items, version or data
 * position, and Close at the end. The last tests give the writer bad names and failing streams,
 * and check the exception and that the inputs are closed.
 */
using XTools;
using Encrypt;
using Tarn.Tests.Infrastructure;

namespace Tarn.Tests.Resources.Archive_;

public class ArchiveFormatTests
{
    [Fact]
    public void FileIsTheEncipheredHeaderInWholeBlocksThenThePlainTailThenTheData()
    {
        using var dir = new TempDir();
        // One item with a 31-byte name gives a 45-byte header: 40 enciphered bytes, 5 plain.
        string name = "Data/abcdefghijklmnopqrstuvwxyz";
        // The header is 4 bytes length, 4 count, 1 name length, 31 name, 4 offset and 1 size,
        // together 45. Another name length would shift the split into 40 and 5 checked below.
        Assert.Equal(31, name.Length);
        var data = Archives.Bytes(100, 1);
        Archives.Write(dir["a.awb"], (name, data));

        var expected = RawArchive.PlainHeader(-1, 1, (name, 0, 100));
        Assert.Equal(45, expected.Length);
        Tea.encrypt(expected, 0, 40, null);
        var file = File.ReadAllBytes(dir["a.awb"]);
        Assert.Equal(expected, file.AsSpan(0, 45).ToArray());
        Assert.Equal(data, file.AsSpan(45).ToArray());

        // The tail is stored plain: the last 5 header bytes are offset 0 and size 100.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 100 }, file.AsSpan(40, 5).ToArray());
    }

    // Headers past the reader's 4096-byte fills and the writer's chunks; work buffers whose length is no multiple of 8.
    [Theory]
    [InlineData(300, 20)]
    [InlineData(300, 1024 * 1024)]
    [InlineData(757, 4099)]
    public void LongHeadersAreEncipheredInWholeBlocksWhateverTheChunks(int count, int bufferLength)
    {
        using var dir = new TempDir();
        // This list holds Pair items, while Archives.Write passes KeyValuePair items, so the two
        // tests together run both forms that Generate accepts.
        var items = new List<Pair<string, Stream>>();
        var raw = new (string name, int offset, int size)[count];
        for (int i = 0; i < count; i++)
        {
            // Name lengths run from 15 to 21 bytes and sizes from 0 to 4, so items start at
            // varying places within the 8-byte blocks and every fifth entry is empty.
            string name = "AB/bundle_" + i.ToString("D5") + new string('x', i % 7);
            items.Add(new Pair<string, Stream>(name, new MemoryStream(Archives.Bytes(i % 5, i))));
            // Each offset is the sum of the sizes before it, counted from the start of the data:
            // items 0 to 4 have sizes 0, 1, 2, 3, 4 and offsets 0, 0, 1, 3, 6.
            raw[i] = (name, i == 0 ? 0 : raw[i - 1].offset + raw[i - 1].size, i % 5);
        }
        // A 20-byte buffer holds two whole blocks and 4 bytes over. Those 4 must be enciphered
        // together with the bytes that follow, or every later block would differ from the expected
        // header.
        Archive.Generate(dir["h.awb"], items, new byte[bufferLength]);

        var expected = RawArchive.PlainHeader(-1, count, raw);
        // Guards the test's own input: 300 items give 7205 bytes and 757 give 18173, both 5 more
        // than a multiple of 8, so each case has a plain tail.
        Assert.True(expected.Length > 4096 && expected.Length % 8 != 0);
        Tea.encrypt(expected, 0, expected.Length / 8 * 8, null);
        var file = File.ReadAllBytes(dir["h.awb"]);
        Assert.Equal(expected, file.AsSpan(0, expected.Length).ToArray());

        var back = Archives.ReadAll(dir["h.awb"]);
        Assert.Equal(raw.Select(r => r.name), back.Select(b => b.name));
        for (int i = 0; i < count; i++)
            Assert.Equal(Archives.Bytes(i % 5, i), back[i].data);
    }

    [Fact]
    public void EmptyArchiveIsOneEncipheredBlock()
    {
        using var dir = new TempDir();
        Archives.Write(dir["e.awb"], Array.Empty<(string, byte[])>());
        var file = File.ReadAllBytes(dir["e.awb"]);
        // With no items the header is just the length and the count, 4 bytes each, which makes
        // exactly one block and no tail.
        Assert.Equal(8, file.Length);
        Tea.decrypt(file, 0, 8, null);
        Assert.Equal(8, BitConverter.ToInt32(file, 0));
        Assert.Equal(0, BitConverter.ToInt32(file, 4));

        var archive = new Archive(dir["e.awb"], 0);
        archive.InitDefault();
        // The item list must be there and empty, not null, and the data position is the end of the
        // header even though no data follows.
        Assert.Empty(archive.fileItems);
        Assert.Equal(8, archive.data_position);
        Assert.Null(archive.current_version);
        archive.Close();
    }

    /// <summary>
    /// Sizes also vary the 7-bit size field: 0 and 5 take one byte, 1000 takes two and 3145745
    /// takes four. The last is three full buffers and a piece of 17 bytes.
    /// </summary>
    public static TheoryData<string, int> Entries => new()
    {
        { "empty", 0 },
        { "small.txt", 5 },
        { "AB/" + new string('n', 42), 1000 },   // a 45-byte name
        { "Data/large.bin", 3 * 1024 * 1024 + 17 }, // more than the 1 MiB copy buffer
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void EntriesRoundTrip(string name, int size)
    {
        using var dir = new TempDir();
        // The neighbours on both sides use other seeds, so a wrong offset or length in the middle
        // entry would also show in the data of the last one.
        var entries = new[] { ("first", Archives.Bytes(10, 2)), (name, Archives.Bytes(size, 3)), ("last", Archives.Bytes(7, 4)) };
        Archives.Write(dir["r.awb"], entries);
        var back = Archives.ReadAll(dir["r.awb"]);
        Assert.Equal(entries.Select(e => e.Item1), back.Select(e => e.name));
        for (int i = 0; i < entries.Length; i++)
            Assert.Equal(entries[i].Item2, back[i].data);
    }

    [Fact]
    public void BackslashNamesAreStoredWithSlashes()
    {
        using var dir = new TempDir();
        Archives.Write(dir["b.awb"], ("Data\\lang\\a.csv", "x"));
        Assert.Equal("Data/lang/a.csv", Archives.ReadAll(dir["b.awb"]).Single().name);
    }

    [Fact]
    public void ArchiveInsideAnotherFileIsReadAtItsOffset()
    {
        using var dir = new TempDir();
        Archives.Write(dir["inner.awb"], ("skip", Archives.Bytes(10, 1)), ("x", Archives.Bytes(20, 2)));
        var inner = File.ReadAllBytes(dir["inner.awb"]);
        // The archive starts at 4096 and has 100 foreign bytes after it, so the reader cannot
        // count on the archive ending where the file ends.
        var outer = new byte[4096].Concat(inner).Concat(new byte[100]).ToArray();
        File.WriteAllBytes(dir["outer.bin"], outer);

        var archive = new Archive(dir["outer.bin"], 4096);
        archive.InitDefault();
        // The first header field is the header's length, here 25 bytes. Data then starts at 4121,
        // and the second item, 10 bytes into the data, at 4131.
        int headerLength = BitConverter.ToInt32(Decipher(inner), 0);
        Assert.Equal(4096 + headerLength, archive.data_position);
        var x = archive.fileItems[1];
        // The item's offset stays relative to the data; the place in the outer file is added only
        // when the stream is opened.
        Assert.Equal(10, x.offset);
        using var s = x.GetStream(archive);
        Assert.Equal(4096 + headerLength + 10, ((Archive.PartialInputStream)s).StartPosition);
        var data = new byte[20];
        s.ReadExactly(data);
        Assert.Equal(Archives.Bytes(20, 2), data);
        archive.Close();
    }

    /// <summary>
    /// Deciphers only the first block, enough for the length and count. Tea.decrypt works in place,
    /// so a copy keeps the caller's bytes as they were.
    /// </summary>
    static byte[] Decipher(byte[] archive)
    {
        var copy = (byte[])archive.Clone();
        Tea.decrypt(copy, 0, 8, null);
        return copy;
    }

    [Theory]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.2\r\nrest", "1.2")]
    public void VersionComesFromTheFirstLineOfResoruceConfig(string text, string expected)
    {
        using var dir = new TempDir();
        // The version entry is second here, so it has to be found by name and not by position.
        Archives.Write(dir["v.awb"], ("a", "1"), ("resoruce_config", text));
        var archive = new Archive(dir["v.awb"], 0);
        archive.InitDefault();
        Assert.Equal(Version.Parse(expected), archive.current_version);
        archive.Close();
    }

    [Fact]
    public void MalformedVersionIsLoggedAndLeavesNoVersion()
    {
        using var dir = new TempDir();
        // The log has to be listening before InitDefault runs, as the error is reported during
        // that call.
        using var log = new TextLog();
        Archives.Write(dir["v.awb"], ("resoruce_config", "not a version"));
        var archive = new Archive(dir["v.awb"], 0);
        archive.InitDefault();
        Assert.Null(archive.current_version);
        // A bad version does not stop the reading: the error is logged and the items remain
        // usable.
        Assert.Single(archive.fileItems);
        Assert.True(log.Contains("file:" + dir["v.awb"] + " "));
        Assert.True(log.Contains("init error!"));
        archive.Close();
    }

    [Fact]
    public void GenerateReplacesAnExistingFileAndCreatesMissingFolders()
    {
        using var dir = new TempDir();
        string target = dir["deep/er/t.awb"];
        Archives.Write(target, ("one", "1"));
        Archives.Write(target, ("two", "2"));
        // Single fails if the first archive's entry were still there, so the second write must
        // replace the file and not add to it.
        Assert.Equal("two", Archives.ReadAll(target).Single().name);
    }

    /// <summary>
    /// The cases climb out directly, climb out after entering a folder, and start at the root.
    /// "./here" stays inside its folder and is refused too.
    /// </summary>
    [Theory]
    [InlineData("../up")]
    [InlineData("a/../../up")]
    [InlineData("/rooted")]
    [InlineData("./here")]
    public void WriterRefusesNamesThatLeaveTheirFolder(string name)
    {
        using var dir = new TempDir();
        var stream = new MemoryStream(new byte[1]);
        // Assert.Throws accepts this exact exception type only, not a derived one.
        Assert.Throws<ArgumentException>(() => Archive.Generate(dir["x.awb"],
            new List<KeyValuePair<string, Stream>> { new(name, stream) }, new byte[64]));
        Assert.False(stream.CanRead); // closed all the same
    }

    // Entries smaller and larger than the work buffer (the larger ones are read ahead while the last piece is written).
    [Theory]
    [InlineData(100, 64, 0, -1)]        // the first read fails
    [InlineData(3000, 64, 5, -1)]       // a read past the first pieces fails
    [InlineData(3000, 64, -1, 4000)]    // the stream ends before its length
    [InlineData(3000, 1 << 20, -1, 4000)]
    public void BrokenEntryFailsTheArchiveAndClosesEveryInput(int size, int bufferLength, int failAtRead, long claimedLength)
    {
        using var dir = new TempDir();
        // Good streams stand before and after the broken one, so the test covers an input already
        // copied, the one that fails and one still waiting.
        var first = new MemoryStream(Archives.Bytes(10, 1));
        // With a claimed length of 4000 over 3000 real bytes, the data runs out 1000 bytes early.
        // With failAtRead 5, the sixth read throws.
        var broken = new BreakingStream(Archives.Bytes(size, 2), failAtRead, claimedLength);
        var last = new MemoryStream(Archives.Bytes(5000, 3));
        var items = new List<KeyValuePair<string, Stream>> { new("first", first), new("broken", broken), new("last", last) };

        // The exact type is required, so a stream that ends early must be reported as a plain
        // IOException; the derived EndOfStreamException would fail here.
        Assert.Throws<IOException>(() => Archive.Generate(dir["b.awb"], items, new byte[bufferLength]));
        Assert.False(first.CanRead);
        Assert.False(broken.CanRead);
        Assert.False(last.CanRead);
    }
}
