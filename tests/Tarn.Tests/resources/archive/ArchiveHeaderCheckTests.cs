/*
 * Feeds hand-made and damaged archive files to Archive and checks which ones it refuses. WriteRaw
 * builds a file whose header can state lengths, counts, offsets and names that the ordinary writer
 * would not produce; Archives.Write supplies well-formed files to cut short or to test the
 * writer's own checks. Two ways in are compared: ReadInfo throws to its caller, while InitDefault
 * logs the failure and returns. Archives are closed before the temporary folder that holds them is
 * disposed.
 */
using Encrypt;
using Tarn.Tests.Infrastructure;

namespace Tarn.Tests.Resources.Archive_;

/// <summary>Headers from outside are checked against the file before they are believed.</summary>
public class ArchiveHeaderCheckTests
{
    // Writes a header laid out by hand (enciphered like the writer does) followed by data bytes.
    static void WriteRaw(string file, int headerLength, int count, (string name, int offset, int size)[] items, int dataBytes)
    {
        var header = RawArchive.PlainHeader(headerLength, count, items);
        // Enciphers whole 8-byte blocks only: the integer division rounds down, so a 29-byte
        // header would have 24 bytes enciphered and its last 5 left plain.
        Tea.encrypt(header, 0, header.Length / 8 * 8, null);
        File.WriteAllBytes(file, header.Concat(new byte[dataBytes]).ToArray());
    }

    /// <summary>
    /// Each row breaks one rule. Rows with -1 as the header length put the fault in the count,
    /// offset or size instead; for example, offset 0 with size 50 overruns 10 data bytes, and
    /// offset 20 starts past them.
    /// </summary>
    public static TheoryData<string, int, int, (string, int, int)[], int> BadHeaders => new()
    {
        { "length beyond the file", 100000, 1, new[] { ("a", 0, 1) }, 1 },
        { "length below 8", 4, 0, Array.Empty<(string, int, int)>(), 0 },
        { "count that cannot fit", -1, 1000000, new[] { ("a", 0, 1) }, 1 },
        { "negative count", -1, -1, new[] { ("a", 0, 1) }, 1 },
        { "size beyond the data", -1, 1, new[] { ("a", 0, 50) }, 10 },
        { "offset beyond the data", -1, 1, new[] { ("a", 20, 1) }, 10 },
        { "negative offset", -1, 1, new[] { ("a", -5, 1) }, 10 },
    };

    [Theory]
    [InlineData("../../etc/x")]
    [InlineData("a\\b")]
    [InlineData("/etc/x")]
    [InlineData(".")]
    public void AnItemWhoseNameWouldLeaveItsFolderIsSkippedAloneAndLogged(string bad)
    {
        using var dir = new TempDir();
        using var log = new TextLog();
        // The four one-byte items at offsets 0 to 3 all fit in the 10 data bytes, so only the name
        // can cause an item to be dropped.
        WriteRaw(dir["mixed.awb"], -1, 4, new[] { ("a", 0, 1), (bad, 1, 1), ("ab:c", 2, 1), ("d", 3, 1) }, 10);
        var archive = new Archive(dir["mixed.awb"], 0);
        archive.InitDefault();
        // "ab:c" stays because two characters stand before its colon, so it cannot be read as a
        // drive prefix such as "C:".
        Assert.Equal(new[] { "a", "ab:c", "d" }, archive.fileItems.Select(f => f.name));
        Assert.Contains(log.Lines, l => l.Contains("would leave its folder"));
        Assert.False(log.Contains("init error!"));
        archive.Close();
    }

    [Fact]
    public void TheWriterRefusesNamesTheReaderWouldRefuse()
    {
        using var dir = new TempDir();
        string longName = new string('n', 40_000);
        foreach (var name in new[] { longName, "a\\..\\..\\b", "../x", "", "a/." })
        {
            var e = Assert.Throws<ArgumentException>(() => Archives.Write(dir["w.awb"], (name, "x")));
            Assert.False(File.Exists(dir["w.awb"]));
        }
        // A name of exactly MaxNameBytes is still accepted; "n" takes one byte in UTF-8, so
        // characters and bytes agree here.
        Archives.Write(dir["w.awb"], (new string('n', Archive.FileItem.MaxNameBytes), "x"), ("ab:c", "y"));
        var archive = new Archive(dir["w.awb"], 0);
        archive.InitDefault();
        Assert.Equal(2, archive.fileItems.Length);
        archive.Close();
    }

    [Theory]
    [MemberData(nameof(BadHeaders))]
    public void BadHeaderIsRefusedWithALoggedError(string why, int headerLength, int count, (string, int, int)[] items, int dataBytes)
    {
        _ = why;
        using var dir = new TempDir();
        using var log = new TextLog();
        WriteRaw(dir["bad.awb"], headerLength, count, items, dataBytes);

        var archive = new Archive(dir["bad.awb"], 0);
        Assert.Throws<InvalidDataException>(() => archive.ReadInfo(_ => { }, null));
        archive.Close();

        // A fresh Archive takes the other way in: InitDefault must not throw, and the same
        // InvalidDataException has to turn up in the log.
        archive = new Archive(dir["bad.awb"], 0);
        archive.InitDefault();
        Assert.True(log.Contains("init error!"));
        Assert.Contains(log.Exceptions, e => e is InvalidDataException);
        // The array may be missing or hold empty slots, depending on how far reading got, but no
        // refused item may appear in it.
        Assert.All(archive.fileItems ?? Array.Empty<Archive.FileItem>(), Assert.Null);
        archive.Close();
    }

    [Fact]
    public void TruncatedFileIsRefused()
    {
        using var dir = new TempDir();
        using var log = new TextLog();
        Archives.Write(dir["t.awb"], ("a", Archives.Bytes(100, 1)), ("b", Archives.Bytes(100, 2)));
        var bytes = File.ReadAllBytes(dir["t.awb"]);
        // Cuts 50 bytes off the end, which leaves the second item only half of its 100 bytes.
        File.WriteAllBytes(dir["t.awb"], bytes.AsSpan(0, bytes.Length - 50).ToArray());

        var archive = new Archive(dir["t.awb"], 0);
        archive.InitDefault();
        // The first item lies inside what is left; the second does not.
        Assert.Equal("a", archive.fileItems[0].name);
        Assert.Null(archive.fileItems[1]);
        Assert.True(log.Contains("init error!"));
        archive.Close();
    }

    [Fact]
    public void FileShorterThanAHeaderIsRefused()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir["s.awb"], new byte[5]);
        var archive = new Archive(dir["s.awb"], 0);
        Assert.Throws<InvalidDataException>(() => archive.ReadInfo(null, null));
        archive.Close();
    }
}
