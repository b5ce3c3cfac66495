/*
 * Checks how StreamingAssetLoad finds and reads files under "assets/" in the package that
 * App.PackagePath names. The constructor lays out a source folder and points the path at a zip
 * that does not exist yet; each test then builds it, and the first lookup opens it. Stored entries
 * are read in place through an offset, and deflated ones are unpacked into memory. The path and
 * the opened package are static state, so setup and Dispose both call Release to keep tests apart.
 */
using System.IO.Compression;
using System.Text;
using Engine;
using Tarn.Tests.Infrastructure;

namespace Tarn.Tests.Resources.Package;

public class StreamingAssetLoadTests : IDisposable
{
    readonly TempDir _dir = new();
    /// <summary>
    /// Taken by the field initializer, which runs before the constructor body replaces the path.
    /// </summary>
    readonly string _previousPackage = App.PackagePath;
    readonly string _src;
    readonly string _package;
    // Long enough that deflating pays, so every zip writer compresses it.
    static readonly byte[] s_config = Encoding.UTF8.GetBytes("1.0.0\nandroid\n" + new string('a', 300) + "\nb\nc\n");

    public StreamingAssetLoadTests()
    {
        _src = _dir["src"];
        _package = _dir["package.zip"];
        Directory.CreateDirectory(_src + "/assets/sub");
        Directory.CreateDirectory(_src + "/other");
        Archives.Write(_src + "/assets/Data.awb", ("resoruce_config", Encoding.UTF8.GetBytes("1.0.7")), ("AB/ui", Archives.Bytes(70000, 5)), ("Data/t.txt", Encoding.UTF8.GetBytes("text")));
        File.WriteAllBytes(_src + "/assets/program_config", s_config);
        File.WriteAllBytes(_src + "/assets/sub/twenty.bin", Archives.Bytes(20, 6));
        // Lies beside "assets/", to show that listing leaves out what is not an asset.
        File.WriteAllText(_src + "/other/outside.txt", "not an asset");
        App.PackagePath = _package;
        // Drops a package that an earlier test may have left open, so the next lookup uses the new
        // path.
        StreamingAssetLoad.Release();
    }

    public void Dispose()
    {
        // Released first, so that the package is no longer held open when its folder is deleted.
        StreamingAssetLoad.Release();
        App.PackagePath = _previousPackage;
        _dir.Dispose();
    }

    void Make(string kind)
    {
        // Without the zip command these kinds fail with a clear message instead of testing
        // nothing.
        if (Packages.NeedsZipCommand(kind) && !ZipTool.Available)
            throw new InvalidOperationException(ZipTool.Missing);
        Packages.Make(kind, _src, _package);
    }

    public static TheoryData<string> Stored => new(Packages.StoredKinds);
    public static TheoryData<string> Deflated => new(Packages.DeflatedKinds);

    [ZipTheory]
    [MemberData(nameof(Stored))]
    public void StoredBaseArchiveIsReadInPlace(string kind)
    {
        Make(kind);
        Assert.True(StreamingAssetLoad.IsExistFile("Data.awb"));
        // True means the caller may open dst itself and read from offset. The offset is above 0
        // because a local header comes before the entry's data.
        Assert.True(StreamingAssetLoad.GetFile("Data.awb", out string dst, out long offset));
        Assert.Equal(_package, dst);
        Assert.True(offset > 0);

        // The archive is read straight out of the package.
        var items = Archives.ReadAll(dst, offset);
        Assert.Equal(new[] { "resoruce_config", "AB/ui", "Data/t.txt" }, items.Select(i => i.name));
        Assert.Equal(Archives.Bytes(70000, 5), items[1].data);

        using var stream = StreamingAssetLoad.GetFile("Data.awb");
        var window = Assert.IsType<Archive.PartialInputStream>(stream);
        Assert.Equal(offset, window.StartPosition);
        // The window has to end with the entry; otherwise bytes of the next zip record would look
        // like archive data.
        Assert.Equal(new FileInfo(_src + "/assets/Data.awb").Length, stream.Length);
    }

    [ZipTheory]
    [MemberData(nameof(Deflated))]
    public void CompressedEntriesAreCopiedIntoMemory(string kind)
    {
        Make(kind);
        Assert.True(StreamingAssetLoad.IsExistFile("Data.awb"));
        // A deflated entry has no place in the package where it can be read directly, so the
        // answer is false with an empty path and offset 0.
        Assert.False(StreamingAssetLoad.GetFile("Data.awb", out string dst, out long offset));
        Assert.Equal("", dst);
        Assert.Equal(0, offset);

        using var stream = StreamingAssetLoad.GetFile("program_config");
        var ms = Assert.IsType<MemoryStream>(stream);
        // The stream comes back rewound, ready to be read from its start.
        Assert.Equal(0, ms.Position);
        Assert.Equal(s_config, ms.ToArray());
        Assert.Equal(File.ReadAllBytes(_src + "/assets/Data.awb"), StreamingAssetLoad.GetFileBytes("Data.awb"));
        Assert.Equal(s_config, StreamingAssetLoad.GetFileBytes("program_config"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(100_000)]
    public void ACompressedEntryStatedLargerThanItIsAnswersWhatItHolds(long change)
    {
        Packages.Make("ZipArchive optimal", _src, _package);
        // The central directory's uncompressed size of "program_config".
        var zip = File.ReadAllBytes(_package);
        byte[] name = Encoding.ASCII.GetBytes("assets/program_config");
        int at = -1;
        // A central directory record has 46 fixed bytes followed by the name, so the bound keeps
        // both within the file. Signature and name must both match, because the name also appears
        // in the local header.
        for (int i = 0; i + 46 + name.Length <= zip.Length && at < 0; i++)
            if (BitConverter.ToUInt32(zip, i) == 0x02014b50 && zip.AsSpan(i + 46, name.Length).SequenceEqual(name))
                at = i;
        Assert.True(at >= 0);
        // The uncompressed size is the field at offset 24 of the record. The text has 319 bytes,
        // so the rows state 320 and 100319 while the deflated data stays as it was.
        long size = BitConverter.ToUInt32(zip, at + 24) + change;
        BitConverter.GetBytes((uint)size).CopyTo(zip, at + 24);
        File.WriteAllBytes(_package, zip);

        Assert.Equal(s_config, StreamingAssetLoad.GetFileBytes("program_config"));
    }

    [Fact]
    public void MissingFilesAnswerNothingAndLog()
    {
        Packages.Make("ZipArchive optimal", _src, _package);
        using var log = new TextLog();
        Assert.Null(StreamingAssetLoad.GetFileBytes("missing.txt"));
        Assert.True(log.Contains("file: assets/missing.txt not find!"));
        Assert.False(StreamingAssetLoad.IsExistFile("missing.txt"));
        Assert.Null(StreamingAssetLoad.GetFile("missing.txt"));
    }

    [Fact]
    public void BytesIntoABufferThatIsTooShortAnswerFalseWithTheLength()
    {
        Packages.Make("ZipArchive stored", _src, _package);
        // The length is given even on failure, so a caller can come back with a buffer that is
        // large enough.
        Assert.False(StreamingAssetLoad.GetFileBytes("sub/twenty.bin", new byte[10], out int lenght));
        Assert.Equal(20, lenght);
        var buffer = new byte[32];
        Assert.True(StreamingAssetLoad.GetFileBytes("sub/twenty.bin", buffer, out lenght));
        Assert.Equal(Archives.Bytes(20, 6), buffer.AsSpan(0, 20).ToArray());
    }

    [ZipFact]
    public void EachAllFileListsOnlyFilesUnderAssets()
    {
        Make("zip -0"); // the zip command also writes folder entries
        var names = new List<string>();
        StreamingAssetLoad.EachAllFile(names.Add);
        // Names arrive without "assets/". They are sorted here because the test does not depend on
        // the order of the calls.
        Assert.Equal(new[] { "Data.awb", "program_config", "sub/twenty.bin" }, names.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ReleaseOpensThePackageAgainOnTheNextLookup()
    {
        Packages.Make("ZipArchive stored", _src, _package);
        // This lookup opens the package, so without Release the later one could still be answered
        // from the old contents.
        Assert.False(StreamingAssetLoad.IsExistFile("late.txt"));
        StreamingAssetLoad.Release();
        File.WriteAllText(_src + "/assets/late.txt", "late");
        File.Delete(_package);
        Packages.Make("ZipArchive stored", _src, _package);
        Assert.True(StreamingAssetLoad.IsExistFile("late.txt"));
    }

    [Fact]
    public void PackageThatCannotBeOpenedIsLoggedAndHasNoFiles()
    {
        using var log = new TextLog();
        App.PackagePath = _dir["nothing.zip"];
        // Needed after the path changes, so that the next lookup tries the new path.
        StreamingAssetLoad.Release();
        Assert.False(StreamingAssetLoad.IsExistFile("Data.awb"));
        Assert.True(log.Contains("AssetZip.init error file:" + _dir["nothing.zip"] + "!"));
        // The failed open is not thrown at the caller; later lookups simply find nothing.
        Assert.False(StreamingAssetLoad.GetFile("Data.awb", out _, out _));
    }

    [Fact]
    public void DuplicateEntryNamesFailTheOpen()
    {
        using (var zip = ZipFile.Open(_package, ZipArchiveMode.Create))
        {
            // ZipArchive lets two entries share a name when writing, so the clash only shows when
            // StreamingAssetLoad opens the package.
            zip.CreateEntry("assets/a.txt");
            zip.CreateEntry("assets/a.txt");
        }
        using var log = new TextLog();
        StreamingAssetLoad.IsExistFile("a.txt");
        Assert.True(log.Contains("AssetZip.init error file:"));
    }
}
