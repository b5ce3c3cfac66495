/*
 * Checks FileList, a tab-separated list of name, size and CRC, through parsing, saving and
 * comparing, and StrKeyReader, which reads a binary table of texts. Malformed lines stop the parse
 * with an error, whereas an unsafe name costs only its own line. Parse builds most lists from text
 * in memory; tests of failures call Init themselves so that they can inspect the list afterwards.
 */
using System.Text;
using Tarn.Tests.Infrastructure;

namespace Tarn.Tests.Resources.Patch;

public class FileListTests
{
    static FileList Parse(string text)
    {
        var list = new FileList();
        list.Init(new MemoryStream(Encoding.UTF8.GetBytes(text)));
        return list;
    }

    [Fact]
    public void ReadsDecimalSizeAndUnsignedCrc()
    {
        // The CRC is above int.MaxValue (2147483647), so it must be read as unsigned. The other
        // lines show that a fourth field, a CRLF ending and a missing final line break are
        // accepted.
        var list = Parse("AB/ui.bundle\t1024\t4000000000\nData/x.txt\t5\t7\textra\r\nlast\t1\t2");
        Assert.True(list.TryGetValue("AB/ui.bundle", out int size, out uint crc));
        Assert.Equal(1024, size);
        Assert.Equal(4000000000u, crc);
        Assert.True(list.has("Data/x.txt"));
        Assert.True(list.has("last"));
        Assert.False(list.TryGetValue("nope", out size, out crc));
        // A miss also resets both out values, which still held 1024 and 4000000000.
        Assert.Equal((0, 0u), (size, crc));
    }

    /// <summary>
    /// Each text follows a good line, and the error must not undo what was read before it.
    /// </summary>
    [Theory]
    [InlineData("a\t1\tFF")]          // hexadecimal
    [InlineData("a\t1")]              // two fields
    [InlineData("a\t1\t2\n\nb\t1\t2")] // empty line
    [InlineData("a\t-1\t2")]
    [InlineData("a\t1\t2\na\t3\t4")]  // twice
    public void BadLinesAreErrorsAndKeepWhatWasRead(string text)
    {
        var list = new FileList();
        var stream = new MemoryStream(Encoding.UTF8.GetBytes("first\t1\t1\n" + text));
        Assert.Throws<FormatException>(() => list.Init(stream));
        Assert.True(list.has("first"));
        Assert.False(stream.CanRead); // closed after the error too
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("/etc/x")]
    [InlineData("a\\b")]
    [InlineData(".")]
    [InlineData("a/./b")]
    public void ANameThatWouldLeaveItsFolderIsSkippedAloneAndLogged(string name)
    {
        using var log = new TextLog();
        var list = new FileList();
        list.Init(new MemoryStream(Encoding.UTF8.GetBytes("first\t1\t1\n" + name + "\t1\t2\nlast\t3\t4\n")));
        // Both neighbours survive, so the bad name neither ends the parse nor shifts the fields of
        // the next line.
        Assert.Equal(new[] { "first", "last" }, list.fileToCrc32.Keys);
        Assert.Contains(log.Lines, l => l.Contains("would leave its folder"));
    }

    [Fact]
    public void SaveWritesABomAndInitReadsItBack()
    {
        using var dir = new TempDir();
        var list = new FileList();
        list.Add("AB/a", new FileList.Info { size = 10, crc32 = 4000000000 });
        list.Add("Data/中文.txt", new FileList.Info { size = 0, crc32 = 1 });
        // The "sub" folder does not exist yet, so Save has to create it.
        list.Save(dir["sub/current_filelist.txt"]);

        var bytes = File.ReadAllBytes(dir["sub/current_filelist.txt"]);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes.AsSpan(0, 3).ToArray());
        Assert.Equal("AB/a\t10\t4000000000\nData/中文.txt\t0\t1\n", Encoding.UTF8.GetString(bytes.AsSpan(3)));

        var back = new FileList();
        back.Init(dir["sub/current_filelist.txt"]);
        Assert.Equal(list.fileToCrc32, back.fileToCrc32);
    }

    [Fact]
    public void MissingFileGivesAnEmptyList()
    {
        // Starts with one entry, so the empty result proves that Init clears old content even when
        // there is no file to read.
        var list = Parse("a\t1\t1");
        list.Init("/nonexistent/filelist.txt");
        Assert.Empty(list.fileToCrc32);
    }

    [Fact]
    public void ComparerCallsCommonThenOnlyFirstThenOnlySecond()
    {
        var t1 = Parse("a\t1\t1\nb\t2\t2");
        var t2 = Parse("b\t2\t3\nc\t3\t3");
        var calls = new List<string>();
        // "b" has size 2 in both lists but CRC 2 against 3, so it differs. The callback removes it
        // from t1 while Compare is running, which must neither break the walk nor hide "a".
        t1.Compare(t2,
            (x, y) => { calls.Add("common " + x.Key + (x.Value == y.Value ? " same" : " differs")); t1.Remove(x.Key); },
            x => calls.Add("self " + x.Key),
            y => calls.Add("other " + y.Key));
        Assert.Equal(new[] { "common b differs", "self a", "other c" }, calls);
    }

    [Fact]
    public void StrKeyReaderReadsItsTable()
    {
        var reader = new StrKeyReader();
        // The first byte is the count of texts, and each text follows its own length: 2, then 1
        // and "A", then 1 and "B".
        reader.Reader(new BinaryReader(new MemoryStream(new byte[] { 0x02, 0x01, 0x41, 0x01, 0x42 })));
        Assert.Equal("A", reader[0]);
        Assert.Equal("B", reader[1]);
        // States a text of 5 bytes but supplies one.
        Assert.Throws<InvalidDataException>(() => new StrKeyReader().Reader(new BinaryReader(new MemoryStream(new byte[] { 0x01, 0x05, 0x41 }))));
        // A text length of 2 GiB in six bytes is refused before anything is allocated for it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => new StrKeyReader().Reader(new BinaryReader(new MemoryStream(new byte[] { 0x01, 0xFF, 0xFF, 0xFF, 0xFF, 0x07 }))));
        // The five length bytes decode to 2147483647. Refusing them must cost this thread less
        // than 1 MiB (1 << 20); the counter is per thread, so tests running in parallel do not
        // disturb it.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }
}
