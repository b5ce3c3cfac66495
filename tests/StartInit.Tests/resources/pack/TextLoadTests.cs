/*
 * Exercises TextLoad against small archives built on the spot. A test calls Open, which releases
 * the current pack, writes FullData.awb under the fixture's base folder and initialises
 * ResourcesPack again; the TextLoad lookups that follow read from that pack. The open pack is
 * static state, so Open has to come before lookups of entries. Calling it again within a test
 * swaps the pack while copies already written under DataAddress stay on disk, which the file
 * address tests rely on.
 */
using Kp;
using Tarn;
using static StartInit.Tests.Resources.Pack.PackFixture;

namespace StartInit.Tests.Resources.Pack;

public class TextLoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a fixture serves one case
    /// and goes with it in Dispose.
    /// </summary>
    readonly PackFixture _f = new();

    public void Dispose() => _f.Dispose();

    void Open(string version, params (string, byte[])[] entries)
    {
        // Has to come first: a test may call Open several times, and InitUnite must read the
        // archive written below instead of keeping the earlier pack.
        ResourcesPack.Release();
        var all = Entries(version).Concat(entries).ToArray();
        WriteArchive(_f.Base + "FullData.awb", all);
        ResourcesPack.InitUnite();
    }

    static (string, byte[]) Entry(string name, int length, byte fill) => (name, Enumerable.Repeat(fill, length).ToArray());

    [Fact]
    public void MissingEntriesAnswerEmpty()
    {
        Open("1.0", Entry("Data/x", 1, 1));
        Assert.Equal("", TextLoad.GetString("missing"));
        Assert.Null(TextLoad.GetBytes("missing", out int lenght));
        Assert.Equal(0, lenght);
        Assert.Null(TextLoad.GetStream("missing"));
        Assert.Null(TextLoad.GetFileaAddress("missing"));
        // A missing dll entry throws, unlike the lookups above, which answer null or an empty
        // text.
        Assert.Throws<FileNotFoundException>(() => TextLoad.GetDllBytes("missing.bytes"));
    }

    [Fact]
    public void GetBytesReusesTheSharedBufferAndGrowsIt()
    {
        Open("1.0", Entry("Data/hundred", 100, 7), Entry("Data/ten", 10, 3), Entry("Data/two-hundred", 200, 5), Entry("Data/empty", 0, 0));

        // An entry of length zero answers an empty array, which tells it apart from a missing
        // entry, whose answer is null.
        var empty = TextLoad.GetBytes("empty", out int lenght);
        Assert.Empty(empty);
        Assert.Equal(0, lenght);

        var hundred = TextLoad.GetBytes("hundred", out lenght);
        Assert.Equal(100, lenght);
        var ten = TextLoad.GetBytes("ten", out lenght);
        // Both calls return one 100-byte array, so the second overwrites what the first caller
        // holds. Only the first lenght bytes belong to the entry: here 10 bytes of 3, then 90
        // bytes that must read 0 and not the 7s left by the previous entry.
        Assert.Same(hundred, ten);
        Assert.Equal(10, lenght);
        Assert.All(ten.Take(10), b => Assert.Equal(3, b));
        Assert.All(ten.Skip(10), b => Assert.Equal(0, b));

        // 200 bytes do not fit the 100-byte buffer, so a new array takes its place.
        var big = TextLoad.GetBytes("two-hundred", out lenght);
        Assert.NotSame(hundred, big);
        Assert.Equal(200, big.Length);
    }

    [Fact]
    public void TextsAndFullNames()
    {
        // GetString drops the three-byte UTF-8 mark and answers "hi", while the raw stream below
        // still has all 5 bytes. GetString adds the "Data/" prefix itself; has and GetTextByPath
        // take the full entry name.
        Open("1.0", ("Data/x.txt", new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' }), ("Dll/Logic.dll.bytes", new byte[] { 1, 2, 3 }));
        Assert.Equal("hi", TextLoad.GetString("x.txt"));
        Assert.True(TextLoad.has("Data/x.txt"));
        Assert.False(TextLoad.has("x.txt"));
        using (var s = TextLoad.GetTextByPath("Data/x.txt"))
            Assert.Equal(5, s.Length);
        Assert.Equal(new byte[] { 1, 2, 3 }, TextLoad.GetDllBytes("Logic.dll.bytes"));
    }

    [Fact]
    public void GetVersionParsesTwoToFourParts()
    {
        using var log = new TextLog();
        Assert.Equal(new Version(1, 2, 3, 4), TextLoad.GetVersion("1.2.3.4"));
        Assert.Null(TextLoad.GetVersion("1"));
        Assert.Null(TextLoad.GetVersion("a.b"));
        Assert.True(log.Contains("version 1"));
        Assert.True(log.Contains("version a.b"));
    }

    [Fact]
    public void FileAddressIsKeptWhileThePackVersionHoldsAndRewrittenWhenItChanges()
    {
        Open("1.2", ("Data/video/intro.mp4", new byte[] { 1, 2, 3 }));
        string path = TextLoad.GetFileaAddress("video/intro.mp4");
        Assert.Equal(_f.Base + "DataAddress/video/intro.mp4", path);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Equal("1.2", File.ReadAllText(path + ".version"));

        // Same version: the copy is answered as it stands.
        File.WriteAllBytes(path, new byte[] { 9 });
        Assert.Equal(path, TextLoad.GetFileaAddress("video/intro.mp4"));
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));

        // 1.2 and 1.2.0 are different versions.
        Open("1.2.0", ("Data/video/intro.mp4", new byte[] { 4, 5 }));
        // The copy holding 9 is replaced because the stored version no longer matches, although
        // both versions start with 1.2.
        Assert.Equal(path, TextLoad.GetFileaAddress("video/intro.mp4"));
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(path));
        Assert.Equal("1.2.0", File.ReadAllText(path + ".version"));

        // The entry is gone: the stale copy goes too.
        Open("1.3", Entry("Data/other", 1, 1));
        Assert.Null(TextLoad.GetFileaAddress("video/intro.mp4"));
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + ".version"));
    }

    [Fact]
    public void FileAddressOfAPackWithoutAVersionIsCopiedOnceAndKept()
    {
        Open(null, ("Data/video/intro.mp4", new byte[] { 1, 2, 3 }));
        using var log = new TextLog();
        string path = TextLoad.GetFileaAddress("video/intro.mp4");
        Assert.Equal("", File.ReadAllText(path + ".version"));
        // The altered byte shows whether the second call copies again: reading 9 back means the
        // copy was kept.
        File.WriteAllBytes(path, new byte[] { 9 });
        Assert.Equal(path, TextLoad.GetFileaAddress("video/intro.mp4"));
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
        Assert.Empty(log.Lines);

        // A pack with a version then takes its own copy.
        Open("1.0", ("Data/video/intro.mp4", new byte[] { 4 }));
        Assert.Equal(path, TextLoad.GetFileaAddress("video/intro.mp4"));
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(path));
        Assert.Equal("1.0", File.ReadAllText(path + ".version"));
    }

    [Theory]
    [InlineData("+1.2")]
    [InlineData("1.x")]
    [InlineData("")]
    public void APackWithAMalformedVersionStaysOpenWithoutAVersion(string version)
    {
        // A version that cannot be parsed costs the pack only its version: config.version is null
        // and the entries stay readable.
        Open(version, ("Data/x.txt", new byte[] { (byte)'h', (byte)'i' }));
        Assert.NotNull(ResourcesPack.Instance);
        Assert.Null(ResourcesPack.Instance.config.version);
        Assert.Equal("hi", TextLoad.GetString("x.txt"));
    }

    [Fact]
    public void FileAddressRefusesKeysThatLeaveItsFolder()
    {
        Open("1.0", Entry("Data/x", 1, 1));
        // Two steps up from DataAddress would land outside the base folder, so the key is refused
        // with an exception instead of the null given for a missing entry.
        Assert.Throws<ArgumentException>(() => TextLoad.GetFileaAddress("../../x"));
    }
}
