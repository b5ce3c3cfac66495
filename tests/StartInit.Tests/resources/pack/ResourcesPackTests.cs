/*
 * Checks which archives ResourcesPack.InitUnite opens and which one answers when several hold the
 * same name. Tests write the package, FullData.awb, patchs.awb and extended.wp into the fixture's
 * folders, open the pack and read entries whose text names their source. Later archives in the
 * stack hide earlier ones, and names they lack fall through to those below. The rest covers
 * lookups without a pack, release, reopening on another thread and a failed merge.
 */
using Tarn;
using static StartInit.Tests.Resources.Pack.PackFixture;

namespace StartInit.Tests.Resources.Pack;

public class ResourcesPackTests : IDisposable
{
    readonly PackFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void DefaultModeTakesTheStoredBaseArchiveAndIgnoresFullData()
    {
        _f.WritePackage(Entries("1.0.7", "a=base", "AB/x=bundle"));
        // FullData has the higher version and would win if versions decided; in default mode the
        // stored base is taken alone.
        WriteArchive(_f.Base + "FullData.awb", Entries("1.0.8", "a=full", "only-full=f"));

        ResourcesPack.InitUnite();

        Assert.True(ResourcesPack.IsVaild);
        Assert.Equal("base", Read("a"));
        Assert.False(ResourcesPack.IsExistFile("only-full"));
        Assert.Equal(new Version(1, 0, 7), ResourcesPack.Instance.config.version);
    }

    [Fact]
    public void DefaultModeFallsBackToFullDataWhenThePackageHoldsDataCompressed()
    {
        _f.WritePackage(Entries("1.0.7", "a=base"), compressed: true);
        WriteArchive(_f.Base + "FullData.awb", Entries("1.0.8", "a=full"));
        ResourcesPack.InitUnite();
        Assert.Equal("full", Read("a"));
    }

    [Fact]
    public void SplitModeStacksFullDataOverTheBase()
    {
        // Must be set before InitUnite, which chooses the mode while opening. The fixture turns it
        // off again.
        ABServerInfo.current.isSplitRes = true;
        _f.WritePackage(Entries("1.0.7", "a=base", "only-base=b"));
        WriteArchive(_f.Base + "FullData.awb", Entries("1.0.8", "a=full"));

        ResourcesPack.InitUnite();

        Assert.Equal("full", Read("a"));
        // FullData lacks this name, so the lookup falls through to the base below it.
        Assert.Equal("b", Read("only-base"));
        Assert.Equal(new Version(1, 0, 8), ResourcesPack.Instance.config.version);
    }

    [Fact]
    public void SplitModeWithoutFullDataLogsAndUsesTheBaseAlone()
    {
        ABServerInfo.current.isSplitRes = true;
        _f.WritePackage(Entries("1.0.7", "a=base"));
        // Opened before InitUnite, because the message is written while the pack is being opened.
        using var log = new TextLog();
        ResourcesPack.InitUnite();
        Assert.True(log.Contains("查找内部资源包失败!"));
        Assert.Equal("base", Read("a"));
    }

    /// <summary>
    /// The middle case sets the boundary: a patch of the same version as the base is not newer, so
    /// it isn't used.
    /// </summary>
    [Theory]
    [InlineData("1.0.5", false)]
    [InlineData("1.0.7", false)]
    [InlineData("1.0.9", true)]
    public void PatchArchiveIsStackedOnlyWhenNewerThanTheBase(string patchVersion, bool stacked)
    {
        _f.WritePackage(Entries("1.0.7", "a=base"));
        WriteArchive(_f.Base + "patchs.awb", Entries(patchVersion, "a=patch"));

        ResourcesPack.InitUnite();

        Assert.Equal(stacked ? "patch" : "base", Read("a"));
        // A patch that is not stacked is also deleted from local storage, so opening the pack can
        // change the disk.
        Assert.Equal(stacked, File.Exists(_f.Base + "patchs.awb"));
    }

    [Fact]
    public void PatchArchiveWithoutVersionIsDeleted()
    {
        _f.WritePackage(Entries("1.0.7", "a=base"));
        WriteArchive(_f.Base + "patchs.awb", Entries(null, "a=patch"));
        using var log = new TextLog();
        ResourcesPack.InitUnite();
        Assert.True(log.Contains("外部包没有版本文件!删除掉!"));
        Assert.False(File.Exists(_f.Base + "patchs.awb"));
        Assert.Equal("base", Read("a"));
    }

    [Fact]
    public void FullStackOfBaseCompleteDataPatchAndExtension()
    {
        ABServerInfo.current.isSplitRes = true;
        // Each letter ends at a different layer: "a" is only in the base, "b" is replaced by
        // FullData, "c" by the patch and "d" by the extension, while "e" is only in the extension.
        _f.WritePackage(Entries("1.0.1", "a=base", "b=base", "c=base", "d=base"));
        WriteArchive(_f.Base + "FullData.awb", Entries("1.0.2", "b=full", "c=full", "d=full"));
        WriteArchive(_f.Base + "patchs.awb", Entries("1.0.3", "c=patch", "d=patch"));
        WriteArchive(_f.Temp + "extended.wp", Entries(null, "d=extended", "e=extended"));
        using var log = new TextLog();

        ResourcesPack.InitUnite();

        Assert.True(log.Contains("查找扩展包成功！"));
        Assert.Equal(new[] { "base", "full", "patch", "extended", "extended" }, new[] { "a", "b", "c", "d", "e" }.Select(Read));
        // The highest archive that carries a version gives the pack's.
        Assert.Equal(new Version(1, 0, 3), ResourcesPack.Instance.config.version);
        var names = new List<string>();
        ResourcesPack.EachAllFile(names.Add);
        // Names come from the top layer down, each listed once where it is first met: d and e from
        // the extension, then resoruce_config and c from the patch, b from FullData and a from the
        // base.
        Assert.Equal(new[] { "d", "e", "resoruce_config", "c", "b", "a" }, names);
    }

    [Fact]
    public void FindCallsBackAtOnceWithTheArchiveFileOffsetAndSize()
    {
        WriteArchive(_f.Base + "FullData.awb", Entries("1.0.0", "pad=0123456789", "AB/ui=bundle-bytes"));
        ResourcesPack.InitUnite();

        string path = null;
        // Starts at -1, so that zeros written by a callback can be told from values that were
        // never set.
        int offset = -1, size = -1;
        bool called = false;
        ResourcesPack.Find("AB/ui", (p, o, s) => { called = true; (path, offset, size) = (p, o, s); });
        Assert.True(called);
        Assert.Equal(_f.Base + "FullData.awb", path);
        Assert.Equal(12, size);
        // Cuts the reported range out of the archive file itself, which shows that the offset
        // counts from the start of that file and that the entry lies there unpacked.
        var bytes = File.ReadAllBytes(path).AsSpan(offset, size).ToArray();
        Assert.Equal("bundle-bytes", System.Text.Encoding.UTF8.GetString(bytes));
        Assert.Equal(path, ResourcesPack.Find("AB/ui", out int o2, out int s2));
        Assert.Equal((offset, size), (o2, s2));

        // The callback also runs for a missing entry, with null and zeros. It turns called from
        // true to false, so the check below fails if it is never run.
        ResourcesPack.Find("AB/missing", (p, o, s) => { called = false; (path, offset, size) = (p, o, s); });
        Assert.False(called);
        Assert.Equal((null, 0, 0), (path, offset, size));
    }

    [Fact]
    public void EachAllFileListsTheLastArchiveFirst()
    {
        WriteArchive(_f.Root + "A.awb", Entries(null, "a=1", "b=1"));
        WriteArchive(_f.Root + "B.awb", Entries(null, "b=2", "c=2"));
        // The list goes from the lowest layer to the highest, so B hides A's copy of "b".
        var zips = new List<Archive> { new(_f.Root + "A.awb", 0), new(_f.Root + "B.awb", 0) };
        zips.ForEach(z => z.InitDefault());
        var unite = new ResUnite(zips);
        var names = new List<string>();
        unite.EachAllFile(names.Add);
        Assert.Equal(new[] { "b", "c", "a" }, names);
        Assert.All(zips, z => Assert.Null(z.fileItems)); // released after stacking
    }

    [Fact]
    public void WithoutAnyArchiveThereIsNoPackAndLookupsAnswerEmpty()
    {
        using var log = new TextLog();
        ResourcesPack.InitUnite();
        Assert.Null(ResourcesPack.Instance);
        Assert.Equal(2, log.Lines.Count(l => l.Contains("查找内外部资源包失败!")));
        Assert.Null(ResourcesPack.FindBaseStream("a", out int lenght));
        Assert.Equal(0, lenght);
        Assert.False(ResourcesPack.IsExistFile("a"));
        Assert.Null(ResourcesPack.Find("a", out int o, out int s));
        bool called = false;
        // Even with no pack open the callback runs, so callers that wait for it do not hang.
        ResourcesPack.Find("a", (p, oo, ss) => called = p == null && oo == 0 && ss == 0);
        Assert.True(called);
        ResourcesPack.EachAllFile(_ => Assert.Fail("no entries"));
    }

    [Fact]
    public void StreamsHandedOutStayUsableAfterRelease()
    {
        WriteArchive(_f.Base + "FullData.awb", Entries("1.0.0", "a=still here"));
        ResourcesPack.InitUnite();
        // The stream is taken before the release and read after it, so it must not depend on the
        // pack staying open.
        using var s = ResourcesPack.FindBaseStream("a");
        ResourcesPack.Release();
        Assert.False(ResourcesPack.IsExistFile("a"));
        Assert.Equal("still here", new StreamReader(s).ReadToEnd());
    }

    [Fact]
    public void MissingResoruceConfigGivesAVersionlessPack()
    {
        WriteArchive(_f.Base + "FullData.awb", Entries(null, "a=1"));
        ResourcesPack.InitUnite();
        // The config object exists even without a version file; only its version is null, so
        // callers must check that and not the object.
        Assert.NotNull(ResourcesPack.Instance.config);
        Assert.Null(ResourcesPack.Instance.config.version);
    }

    [Fact]
    public void GetPackCastsTheReader()
    {
        WriteArchive(_f.Base + "FullData.awb", Entries("1.0.0", "a=1"));
        ResourcesPack.InitUnite();
        Assert.IsType<ResUnite>(ResourcesPack.Instance.GetPack<ResUnite>());
        // Asking for the wrong reader type throws instead of returning null; null means that the
        // pack has no reader at all.
        Assert.Throws<InvalidCastException>(() => ResourcesPack.Instance.GetPack<DirectoryPackRead>());
        Assert.Null(new ResourcesPack().GetPack<ResUnite>());
    }

    [Fact]
    public async Task PackReopenedOnAPoolThreadIsPublishedComplete()
    {
        WriteArchive(_f.Base + "FullData.awb", Entries("1.0.0", "a=1"));
        ResourcesPack.InitUnite();
        // The fault this looks for depends on thread timing, so the reopening is repeated to give
        // it many chances to show.
        for (int round = 0; round < 50; round++)
        {
            var old = ResourcesPack.Instance;
            // As the update does: release, then open again, on a pool thread.
            var reopen = Task.Run(() =>
            {
                ResourcesPack.Release();
                ResourcesPack.InitUnite();
            });
            ResourcesPack pack;
            // Null is the gap between Release and InitUnite, and the old reference means the
            // release has not been seen yet. Both mean keep looking.
            while ((pack = ResourcesPack.Instance) == null || ReferenceEquals(pack, old))
            {
                if (reopen.IsCompleted)
                {
                    // Ended without being seen in between (or failed): its pack is there now.
                    await reopen;
                    pack = ResourcesPack.Instance;
                    break;
                }
                Thread.SpinWait(10);
            }
            // The first sight of the new pack already has its reader and version.
            Assert.NotNull(pack);
            Assert.NotSame(old, pack);
            // Checked before waiting for the task, so a pack published before its reader or config
            // was set could be caught here.
            Assert.NotNull(pack.packRead);
            Assert.NotNull(pack.config);
            Assert.True(pack.packRead.IsExistFile("a"));
            // Ends the task before the next round, so that old is then the finished pack, and
            // passes on any exception from it.
            await reopen;
        }
    }

    [Fact]
    public void FailedMergeLeavesTheOldPackUsable()
    {
        WriteArchive(_f.Base + "FullData.awb", Entries("1.0.0", "a=base"));
        WriteArchive(_f.Base + "patchs.awb", Entries("1.0.1", "a=patch"));
        WriteArchive(_f.Root + "p.wp", Entries("1.0.2", "a=new"));
        var bytes = File.ReadAllBytes(_f.Root + "p.wp");
        // Cuts off the last two bytes, so the patch is incomplete and the merge has to fail.
        File.WriteAllBytes(_f.Root + "p.wp", bytes.AsSpan(0, bytes.Length - 2).ToArray());
        ResourcesPack.InitUnite();
        Assert.Equal("patch", Read("a"));

        // The merge targets the patchs.awb that the open pack was using, so the pack is released
        // first.
        ResourcesPack.Release();
        var unite = new PatchUnite();
        unite.AddPatch(_f.Root + "p.wp", null);
        unite.Begin(_f.Base + "patchs.awb");
        Assert.Equal("存储空间不足!", unite.error);

        ResourcesPack.InitUnite();
        // The text and version are still those of 1.0.1, so the failed merge left the old
        // patchs.awb whole and put nothing of 1.0.2 in it.
        Assert.Equal("patch", Read("a"));
        Assert.Equal(new Version(1, 0, 1), ResourcesPack.Instance.config.version);
    }
}
