/*
 * Pins down how delimited text becomes rows of string cells and how those cells are read as
 * numbers, booleans, lists and JSON objects. Text enters through a TextReader, a stream, a string
 * or a file, and the line-reading rules depend on the entry point. Column lookup by name works
 * only after generateKey has run on a loaded header row, and a replacing load discards that map.
 * Bad cells mostly answer with a default and a logged error, so many tests check the value and the
 * log together.
 */
using CsvCommon;
using StartInit.Tests.Infrastructure;

namespace StartInit.Tests.Serialization;

public class TextTableTests
{
    // Five physical lines: a TAB b / //c / (empty) / "x / y" TAB z
    const string File5 = "a\tb\n//c\n\n\"x\ny\"\tz\n";

    static List<List<string>> Rows(CsvReader r) => Enumerable.Range(0, r.YCount).Select(r.getList).ToList();

    [Fact]
    public void OneFileReadsDifferentlyThroughTheTwoLineReaders()
    {
        var byReader = new CsvReader();
        byReader.Load(new StringReader(File5), '\t');
        // Load drops the // line, keeps the empty line as a row without cells, and joins a quoted
        // cell across the line break without the break. The quotes stay in the cell.
        Assert.Equal(new[]
        {
            new List<string> { "a", "b" },
            new List<string>(),
            new List<string> { "\"xy\"", "z" },
        }, Rows(byReader));

        var byText = new CsvReader();
        byText.LoadByText(File5, '\t');
        // LoadByText does the reverse on the same text: the // line is an ordinary row, the empty
        // line vanishes, and the quoted cell keeps its line feed.
        Assert.Equal(new[]
        {
            new List<string> { "a", "b" },
            new List<string> { "//c" },
            new List<string> { "\"x\ny\"", "z" },
        }, Rows(byText));
    }

    [Fact]
    public void StreamIsDecodedWithoutItsByteOrderMarkAndCrLfEndsALineOnce()
    {
        // The first three bytes are the UTF-8 byte order mark; left in, it would become part of
        // the first cell and "k" would not match.
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes("k\tv\r\nk2\tv2\r\n")).ToArray();
        var r = new CsvReader();
        r.LoadStream(new MemoryStream(bytes), '\t');
        Assert.Equal(new[] { new List<string> { "k", "v" }, new List<string> { "k2", "v2" } }, Rows(r));
    }

    /// <summary>
    /// Empty cells survive at the start and in the middle, but one after a final separator is
    /// dropped. A backslash followed by n becomes a real line feed, while a lone trailing backslash
    /// stays. Quotes do not protect a separator, so the quoted text is cut in two.
    /// </summary>
    [Theory]
    [InlineData("a\tb\t", new[] { "a", "b" })]
    [InlineData("a\t\tb", new[] { "a", "", "b" })]
    [InlineData("\ta", new[] { "", "a" })]
    [InlineData("a\\nb", new[] { "a\nb" })]
    [InlineData("n", new[] { "n" })]
    [InlineData("a\\", new[] { "a\\" })]
    [InlineData("\"q\tr\"", new[] { "\"q", "r\"" })]
    public void SplitCutsAtEverySeparatorAndKeepsOnlyANonEmptyLastCell(string line, string[] cells)
    {
        var list = new List<string>();
        Assert.True(Util.Split(line, list, '\t'));
        Assert.Equal(cells, list);
    }

    [Fact]
    public void AppendKeepsEarlierRowsAndReplaceClearsTheKeyMap()
    {
        var r = new CsvLoadKey();
        r.Load(new StringReader("id\tname\n1\tx"), '\t');
        r.generateKey(0);
        Assert.Equal(1, r.TryIndex("name"));
        // The third argument makes the load append: two rows plus one give three, and the key map
        // built from the first row remains valid.
        r.Load(new StringReader("2\ty"), '\t', true);
        Assert.Equal(3, r.YCount);
        Assert.Equal(1, r.TryIndex("name"));
        // Without it the rows are replaced, and the map is cleared because it described a header
        // that is gone.
        r.Load(new StringReader("3\tz"), '\t');
        Assert.Equal(1, r.YCount);
        Assert.Equal(-1, r.TryIndex("name"));
    }

    [Fact]
    public void TypedCellsAnswerDefaultsOutOfRangeAndLogBadNumbers()
    {
        using var log = new LogCapture();
        var r = new CsvLoadKey();
        r.LoadByText("1||x\t2.5\t\t99999999999\tfalse\n", '\t');

        Assert.Equal("", r.getStr(-1, 0));
        Assert.Equal("", r.getStr(0, 9));
        Assert.Equal("", r.getStr(1, 0));
        Assert.Equal(0, r.GetXCount(r.YCount));
        Assert.Empty(r.getInts(0, 2, '|'));
        // "1||x" has three pieces. The empty one becomes 0 silently and x becomes 0 with an error,
        // which is why exactly one error is expected below.
        Assert.Equal(new[] { 1, 0, 0 }, r.getInts(0, 0, '|'));
        Assert.Single(log.Errors);
        Assert.Equal("int.TryParse Error! str:x", log.Errors.Single());

        Assert.Equal(2.5f, r.getFloat(0, 1));
        Assert.Equal(7, r.getInt(0, 2, 7));
        // The value is above int.MaxValue (2147483647), so it must be parsed as a long from the
        // start.
        Assert.Equal(99999999999L, r.getLong(0, 3));
        Assert.False(r.getBool(0, 4, true));
        Assert.Equal(new[] { "1", "", "x" }, r.getStrs(0, 0, '|'));
        Assert.Empty(r.getStrs(0, 2, '|'));
    }

    /// <summary>
    /// The default counts only for null or empty text. "0.5" is false because of its first
    /// character, and "no" is true because it is neither a leading zero nor the word false.
    /// </summary>
    [Theory]
    [InlineData("0.5", true, false)]
    [InlineData("false", true, false)]
    [InlineData("FaLsE", true, false)]
    [InlineData("no", false, true)]
    [InlineData("1", false, true)]
    [InlineData("2", false, true)]
    [InlineData("", true, true)]
    [InlineData(null, false, false)]
    public void BoolParseIsFalseOnlyForALeadingZeroOrFalse(string text, bool def, bool expected)
        => Assert.Equal(expected, Util.BoolParse(text, def));

    [Fact]
    public void KeyRowMapsColumnsAndReportsRepeatsAndMisses()
    {
        using var log = new LogCapture();
        var r = new KeyCsvReader();
        // The header names id twice and has one empty cell. The first id keeps column 0 and the
        // second is only reported.
        r.Load(new StringReader("id\tname\t\tid"), '\t');
        r.generateKey(0);
        Assert.Equal(0, r.GetIndex("id"));
        Assert.Equal(1, r.GetIndex("name"));
        Assert.Contains("Key:id Repeat!", log.Errors);
        Assert.Equal(-1, r.GetIndex("none"));
        Assert.Contains("file: key:none not fild!", log.Errors);
        Assert.Equal(-1, r.TryIndex("none"));
        // The two errors are the repeat and the GetIndex miss, so neither the empty header cell
        // nor TryIndex's miss logs anything.
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void JsonCellsMapOntoObjectsAndBadJsonGivesTheDefault()
    {
        using var log = new LogCapture();
        var r = new CsvLoadKey();
        r.LoadByText("{\"a\":3,\"b\":\"x\"}\t{bad", '\t');
        var ok = r.getJosnObjParse<JsonCell>(0, 0);
        Assert.Equal(3, ok.a);
        Assert.Equal("x", ok.b);
        Assert.Null(r.getJosnObjParse<JsonCell>(0, 1));
        Assert.Contains(log.Errors, e => e.StartsWith("str:{bad type:", StringComparison.Ordinal));
    }

    public class JsonCell
    {
        public int a;
        public string b;
    }

    [Fact]
    public void ForEachGoesOnAfterAFailingRow()
    {
        using var log = new LogCapture();
        var r = new CsvReader();
        r.LoadByText("a\nb\nc", '\t');
        var seen = new List<int>();
        // Indexes 0 to 3 are requested but only 0 to 2 exist. The callback records i before
        // throwing, so row 1 is still in seen, while index 3 never reaches the callback.
        r.ForEach(0, 4, (i, row) =>
        {
            seen.Add(i);
            if (i == 1)
                throw new InvalidOperationException();
        });
        Assert.Equal(new[] { 0, 1, 2 }, seen);
        Assert.Equal(2, log.Exceptions.Count); // the failing row and the index past the end
    }

    [Fact]
    public void WriteJoinsCellsAndEndsEveryRowWithALineFeed()
    {
        var rows = new List<List<string>> { new() { "a", "b" }, new(), new() { "c" } };
        Assert.Equal("a\tb\n\nc\n", Util.Write(rows, '\t'));
    }

    [Fact]
    public void LoadFileReadsDataFolderThenWorkPathAndLogsAMiss()
    {
        using var tmp = new TempFolder();
        using var log = new LogCapture();
        // Encoding.UTF8 writes its own byte order mark and the text begins with another, so the
        // file starts with two, and both must be gone for the first cell to equal "x".
        File.WriteAllText(tmp.File("t.txt"), "\uFEFFx\ty\n", System.Text.Encoding.UTF8);
        var r = new CsvReader { workPath = tmp.Path };
        Assert.True(r.LoadFile("t.txt", '\t'));
        Assert.Equal(new[] { "x", "y" }, r.getList(0));
        Assert.Equal(Path.Combine(tmp.Path, "t.txt"), r.filename);

        Assert.False(r.LoadFile("missing.txt", '\t'));
        Assert.Contains("file:missing.txt not find!", log.Errors);
        // A failed load leaves the rows of the previous one in place.
        Assert.Equal(1, r.YCount);
    }

    [Theory]
    [InlineData(40, "中")]
    [InlineData(6, "中")]
    [InlineData(10, "en")]
    [InlineData(8, "key")]
    public void LanguageTableReadsTheColumnOfTheLanguage(int sl, string expected)
    {
        var map = new Dictionary<string, string>();
        // A repeated key keeps its first value, so "second" never appears. "short" has no
        // separator and is skipped even for 8, where the value is the key column itself.
        CsvLoadKey.ReadLangTable("h1\nh2\r\nkey\t中\ten\nkey\tsecond\tsecond\nshort\nempty\t\n", map, sl);
        Assert.Equal(expected, map["key"]);
        Assert.False(map.ContainsKey("short"));
        // "empty" has a value column only for the languages that read column 0 or 1.
        Assert.Equal(sl == 10 ? 1 : 2, map.Count);
    }
}
