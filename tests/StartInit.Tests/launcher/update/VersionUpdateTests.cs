/*
 * Exercises the VersionUpdate step machine from the channel's program entry to the reopened,
 * merged pack, against the base pack and HTTP server that UpdateBed supplies. A test first serves
 * its patches or package, then writes a config announcing their versions, addresses, md5s and
 * sizes, and only then creates the update. Run takes the machine to its end, while tests of an
 * intermediate state use Drive with a step or StepUntil with a condition. Results are read from
 * the update's fields, the files on disk and ResourcesPack.Instance. That pack and the hashing
 * hook are static, so tests using them must not overlap.
 */
using StartInit.Tests.Infrastructure;
using Tarn;
using XTools;
using Step = Tarn.VersionUpdate.Step;

namespace StartInit.Tests.Launcher.Update;

public class VersionUpdateTests
{
    /// <summary>
    /// Asserts only that the machine ended, since a failed update ends too; callers must check
    /// error themselves. The "0" is the channel key looked up among the config's programs.
    /// </summary>
    static VersionUpdate Run(UpdateBed bed, bool onlyProgram = false)
    {
        var vu = new VersionUpdate("0", onlyProgram);
        Assert.True(bed.Drive(vu), "the update did not end");
        return vu;
    }

    [Fact]
    public void APatchWithANewModuleIsDownloadedCheckedMergedAndServedByTheReopenedPack()
    {
        // The patch replaces only the module, so reading a1 afterwards shows that entries the
        // patch lacks still come from the base pack.
        using var bed = new UpdateBed("1.0.0", "Dll/GameLogic.dll.bytes=old logic", "Data/a.txt=a1");
        var p = bed.ServePatch("patchs/r2.wp", "1.0.1", "Dll/GameLogic.dll.bytes=new logic");
        bed.Config(UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(p));

        var vu = Run(bed);

        Assert.Null(vu.error);
        Assert.True(vu.isAlterResources);
        Assert.Equal(System.Version.Parse("1.0.1"), ResourcesPack.Instance.config.version);
        Assert.Equal("new logic", UpdateBed.Read("Dll/GameLogic.dll.bytes"));
        Assert.Equal("a1", UpdateBed.Read("Data/a.txt"));
        Assert.True(File.Exists(bed.PatchArchive));
        Assert.False(Directory.Exists(UpdateBed.UpdateFolder));
        Assert.Equal(p.size, vu.downsize);
        Assert.Equal(p.size, vu.currentsize);
    }

    [Fact]
    public void TheDeletedPatchesKeepNoHandleOpenOnceTheUpdateHasEnded()
    {
        // their storage is freed when the last handle closes, which the update leaves to a pool thread
        if (!OperatingSystem.IsLinux()) return;
        using var bed = new UpdateBed();
        var p1 = bed.ServePatch("p1.wp", "1.0.1", "x=1");
        var p2 = bed.ServePatch("p2.wp", "1.0.2", "x=2");
        bed.Config(UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(p1, p2));
        // Full paths are taken because the links under /proc/self/fd are absolute, and the names
        // follow from url and md5 alone, so they can be computed before anything is downloaded.
        var files = new[] { p1, p2 }
            .Select(p => Path.GetFullPath(VersionUpdate.PatchFile(new PatchVersionCheck.Data { url = p.url, md5 = p.md5 })))
            .ToArray();

        Assert.Null(Run(bed).error);

        Assert.False(Directory.Exists(UpdateBed.UpdateFolder));
        var deadline = DateTime.UtcNow.AddSeconds(5);
        // A prefix match is needed because Linux appends " (deleted)" to the link target of an
        // unlinked file that is still open. Polling with a deadline allows for the late close on
        // the pool thread.
        while (OpenHandles().Any(h => files.Any(f => h.StartsWith(f, StringComparison.Ordinal))))
        {
            Assert.True(DateTime.UtcNow < deadline, "a handle on a deleted patch stayed open");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Lists the targets of this process's open descriptors. One may close between the listing and
    /// the reading of its link; its target then stays null and it is skipped. The yield sits
    /// outside the try because C# forbids yield return in a try block with a catch.
    /// </summary>
    static IEnumerable<string> OpenHandles()
    {
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            string target = null;
            try
            {
                target = new FileInfo(fd).LinkTarget;
            }
            catch (IOException)
            {
                // closed meanwhile
            }
            if (target != null) yield return target;
        }
    }

    [Fact]
    public void TheMergeRunsOnAPoolThreadWhileTheMainThreadKeepsSteppingFrames()
    {
        using var bed = new UpdateBed();
        var p = bed.ServePatch("p.wp", "1.0.1", "x=1");
        bed.Config(UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(p));
        var vu = new VersionUpdate("0", false);
        // A merge this small can be over before a frame shows the install step, so an update that
        // is already done is accepted as well.
        Assert.True(bed.Drive(vu, Step.InstallPatching) || vu.isDone);
        Assert.True(bed.Drive(vu));
        Assert.Null(vu.error);
        Assert.NotNull(vu.patchunite);
        Assert.Equal(1, vu.patchunite.total);
    }

    /// <summary>
    /// Traces three attempts: the first loses a/p.wp after 100,000 bytes, the second completes it
    /// but loses b/p.wp after 150,000, and the third completes that one and merges both.
    /// </summary>
    [Fact]
    public void ADroppedConnectionInEachDownloadResumesOnTheNextAttemptAndMergesOnce()
    {
        using var bed = new UpdateBed();
        var big = string.Concat(Enumerable.Repeat("0123456789", 40_000));
        var p1 = bed.ServePatch("a/p.wp", "1.0.1", "one=" + big);
        // The second patch also rewrites "one", so reading "again" shows that 1.0.2 was applied
        // over 1.0.1 and not the other way round.
        var p2 = bed.ServePatch("b/p.wp", "1.0.2", "two=" + big, "one=again");
        bed.Server.AddFault(new HttpFault { Path = "a/p.wp", DropAfterBytes = 100_000 });
        bed.Server.AddFault(new HttpFault { Path = "b/p.wp", DropAfterBytes = 150_000 });
        bed.Config(UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(p1, p2));

        int attempts = 0;
        // The count is kept in the factory because the task asks it for a fresh VersionUpdate on
        // each attempt; progress therefore survives only in the partial files on disk.
        var task = new DTATask(() => { attempts++; return new VersionUpdate("0", false); },
            t => bed.Drive((VersionUpdate)t, Step.Null, 0), t => t.isRun = true);
        var routine = task.Begin();
        Assert.True(bed.StepUntil(() => !routine.MoveNext() || task.isDone));

        Assert.Equal(3, attempts);
        Assert.Equal(System.Version.Parse("1.0.2"), ResourcesPack.Instance.config.version);
        Assert.Equal("again", UpdateBed.Read("one"));
        Assert.Equal(big, UpdateBed.Read("two"));
        var ranges = bed.Server.Requests.Where(r => r.Path == "a/p.wp").Select(r => r.Range).ToList();
        Assert.Equal(2, ranges.Count);
        // The first request asks for the whole file, and the second carries a Range because part
        // of it is already stored.
        Assert.Null(ranges[0]);
        Assert.StartsWith("bytes=", ranges[1]);
        Assert.Equal(2, bed.Server.RequestsFor("b/p.wp"));
        // Two requests per patch make 2 + 2 - 1 = 3, the number of attempts, as the middle attempt
        // made a request for both files.
        Assert.Equal(3, bed.Server.RequestsFor("a/p.wp") + bed.Server.RequestsFor("b/p.wp") - 1);
    }

    [Fact]
    public void TheSizesCountEveryFinishedPatchAndTheBytesOfTheRunningOne()
    {
        using var bed = new UpdateBed();
        var p1 = bed.ServePatch("p1.wp", "1.0.1", "a=" + new string('a', 5000));
        var p2 = bed.ServePatch("p2.wp", "1.0.2", "b=" + new string('b', 5000));
        // Stopping the second response after 20 bytes gives a fixed point at which the running
        // count can be compared exactly.
        bed.Server.AddFault(new HttpFault { Path = "p2.wp", PauseAfterBytes = 20 });
        bed.Config(UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(p1, p2));

        var vu = new VersionUpdate("0", false);
        Assert.True(bed.Drive(vu, Step.DownPatching));
        Assert.Equal(p1.size + p2.size, vu.downsize);
        // The machine waits at DownPatching with the total already known; setting isContinue lets
        // the downloads start.
        vu.isContinue = true;
        // The && binds tighter than the ||, so the wait ends either at the stalled state or on an
        // early finish. The latter then fails on the next assertion instead of running into the
        // time limit.
        Assert.True(bed.StepUntil(() => bed.Server.StallsEntered >= 1 && vu.currentsize == p1.size + 20 || vu.isDone));
        Assert.False(vu.isDone);
        Assert.Equal(p2.url, vu.downingfile);
        Assert.Equal(p1.size + 20, vu.currentsize);

        bed.Server.ReleaseStalls();
        Assert.True(bed.Drive(vu));
        Assert.Null(vu.error);
        Assert.Equal(p1.size + p2.size, vu.currentsize);
    }

    [Fact]
    public void ACorruptPatchIsDeletedNeverMergedAndFetchedAgainOnRetry()
    {
        using var bed = new UpdateBed("1.0.0", "x=base");
        var good = bed.ServePatch("p.wp", "1.0.1", "x=patched");
        var goodBytes = UpdateBed.ArchiveBytes(UpdateBed.Entries("1.0.1", "x=patched"));
        var bad = goodBytes.ToArray();
        // Flipping the last byte keeps the length, so only the md5, which the config still gives
        // for the intact bytes, can reveal the damage.
        bad[^1] ^= 0xFF;
        bed.Server.SetFile("p.wp", bad);
        bed.Config(UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(good));

        var vu = Run(bed);
        Assert.Contains("md5效验失败", vu.error);
        Assert.False(File.Exists(VersionUpdate.PatchFile(new PatchVersionCheck.Data { url = good.url, md5 = good.md5 })));
        Assert.False(File.Exists(bed.PatchArchive));
        Assert.Equal("base", UpdateBed.Read("x"));

        // The retry gets bytes that match the announced md5, which relies on ArchiveBytes building
        // the same archive as ServePatch did for these entries.
        bed.Server.SetFile("p.wp", goodBytes);
        var again = Run(bed);
        Assert.Null(again.error);
        Assert.Equal("patched", UpdateBed.Read("x"));
        Assert.Equal(2, bed.Server.RequestsFor("p.wp"));
        // A missing Range proves the corrupt file was gone; had it stayed, the retry could have
        // tried to continue it.
        Assert.Null(bed.Server.Requests.Last(r => r.Path == "p.wp").Range);
    }

    /// <summary>
    /// Holds the hash of the last patch through a hook so that the merge can be observed ahead of
    /// the verdict, then releases it. A good patch must end up installed, while a corrupt one must
    /// leave the previous state untouched, however far the merge had got.
    /// </summary>
    [Theory]
    [InlineData("good", true)]
    [InlineData("tail", true)] // still an archive, so the merge runs while the hash is held
    [InlineData("head", true)] // no archive at all: the check's failure is still the one reported
    [InlineData("good", false)] // no archive to merge into: the merge moves the patch, after its check
    [InlineData("tail", false)]
    public void TheMergeOverlapsTheLastPatchsHashAndWaitsForItsVerdict(string corrupt, bool archiveBefore)
    {
        using var bed = new UpdateBed("1.0.0", "x=base");
        string expected = "base";
        var patches = new List<(string, string, string, long)>();
        // Installing 1.0.1 first creates the patch archive that the second update merges into, and
        // makes "one" the value that has to survive a failure.
        if (archiveBefore)
        {
            var first = bed.ServePatch("p1.wp", "1.0.1", "x=one");
            patches.Add(first);
            bed.Config(UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(first));
            Assert.Null(Run(bed).error);
            expected = "one";
        }
        byte[] before = archiveBefore ? File.ReadAllBytes(bed.PatchArchive) : null;
        var good = bed.ServePatch("p2.wp", "1.0.2", "x=patched");
        var bytes = UpdateBed.ArchiveBytes(UpdateBed.Entries("1.0.2", "x=patched"));
        if (corrupt == "tail") bytes[^1] ^= 0xFF;
        if (corrupt == "head") bytes[0] ^= 0xFF;
        // Replaces the content stored by ServePatch, while the entry in the list keeps the md5 of
        // the intact archive.
        bed.Server.SetFile("p2.wp", bytes);
        patches.Add(good);
        bed.Config(UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(patches.ToArray()));
        string local = VersionUpdate.PatchFile(new PatchVersionCheck.Data { url = good.url, md5 = good.md5 });
        // The merge builds its result in this temporary copy, so the real patch archive can stay
        // unchanged until the verdict is in.
        string copy = Utility.GetUpdateTempPath("Installpatchs.awb");
        using var hold = new ManualResetEventSlim();
        // The hook blocks only the hashing of this patch, matched by its file name. The ten-second
        // limit keeps a failed test from blocking the hashing thread for good.
        BackgroundMd5.s_beforePiece = file =>
        {
            if (file.EndsWith(Path.GetFileName(local), StringComparison.Ordinal)) hold.Wait(10_000);
        };
        try
        {
            var vu = new VersionUpdate("0", false);
            bool sawInstall = false;
            if (corrupt == "head" || !archiveBefore)
            {
                // No merged copy can be waited for in these cases. The "&& false" makes StepUntil
                // use up its whole limit of 300 while the update is driven, so the isDone check
                // below shows that it really waits for the hash.
                bed.StepUntil(() => bed.Drive(vu, Step.Null, 0) && false, 300);
            }
            else
            {
                // the merge has made its archive while the hash is held; the step still shows the download
                Assert.True(bed.StepUntil(() => bed.Drive(vu, Step.Null, 0) || VersionUpdate.ReadVersion(copy) == System.Version.Parse("1.0.2")));
                Assert.False(vu.isDone);
                Assert.Equal(Step.DownPatching, vu.CurrentStep);
                Assert.Null(vu.patchunite);
            }
            Assert.False(vu.isDone);
            hold.Set();
            // The step is sampled before every Drive, so an install step shown between the release
            // and the end is noticed.
            Assert.True(bed.StepUntil(() =>
            {
                sawInstall |= vu.CurrentStep == Step.InstallPatching;
                return bed.Drive(vu, Step.Null, 0) || vu.isDone;
            }));

            if (corrupt == "good")
            {
                Assert.Null(vu.error);
                Assert.Equal("patched", UpdateBed.Read("x"));
                Assert.False(Directory.Exists(UpdateBed.UpdateFolder));
                return;
            }
            // The md5 failure has to be the reported error even for the "head" case, where the
            // broken archive gives the merge a reason of its own to fail. The realmd5 is that of
            // the bytes actually served.
            Assert.Equal(string.Format("补丁:{0} md5效验失败! httpmd5:{1} realmd5:{2} ", good.url, good.md5, Md5.MD5Encode(bytes, 0, bytes.Length)), vu.error);
            Assert.False(sawInstall);
            Assert.False(vu.isAlterResources);
            Assert.False(File.Exists(local));
            Assert.False(File.Exists(copy));
            if (archiveBefore) Assert.Equal(before, File.ReadAllBytes(bed.PatchArchive));
            else Assert.False(File.Exists(bed.PatchArchive));
            Assert.NotNull(ResourcesPack.Instance);
            Assert.Equal(expected, UpdateBed.Read("x"));
        }
        finally
        {
            // Set is repeated because an assertion may have failed before the first one, leaving
            // the hashing thread blocked. The hook is static and would otherwise reach into later
            // tests.
            hold.Set();
            BackgroundMd5.s_beforePiece = null;
        }
    }

    [Fact]
    public void AMergedArchiveOfAnotherVersionFailsAndKeepsThePreviousPatchArchive()
    {
        using var bed = new UpdateBed("1.0.0", "x=base");
        var first = bed.ServePatch("p1.wp", "1.0.1", "x=one");
        bed.Config(UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(first));
        Assert.Null(Run(bed).error);
        var before = File.ReadAllBytes(bed.PatchArchive);

        // announced as 1.0.2, but the archive says 1.0.5
        var lying = bed.ServePatch("p2.wp", "1.0.5", "x=two");
        // Only the version is altered; address, md5 and size still fit the file. The patch thus
        // passes its hash check, and the mismatch shows up only once the merged archive's version
        // is compared with the announced 1.0.2.
        bed.Config(UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(first, lying with { version = "1.0.2" }));
        var vu = Run(bed);

        Assert.Contains("更新之后版本与配置版本不匹配", vu.error);
        Assert.False(vu.isAlterResources);
        Assert.Equal(before, File.ReadAllBytes(bed.PatchArchive));
        Assert.NotNull(ResourcesPack.Instance);
        Assert.Equal("one", UpdateBed.Read("x"));
    }

    [Fact]
    public void APatchThatIsNoArchiveIsDeletedSoTheRetryFetchesItAgain()
    {
        using var bed = new UpdateBed("1.0.0", "x=base");
        var junk = System.Text.Encoding.UTF8.GetBytes("this is no archive at all, only text");
        bed.Server.SetFile("j.wp", junk);
        // The md5 is computed from the junk itself, so the hash check passes and the failure must
        // come from treating the text as an archive.
        var entry = ("1.0.1", bed.Server.Url("j.wp"), Md5.MD5Encode(junk, 0, junk.Length), (long)junk.Length);
        bed.Config(UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(entry));

        var vu = Run(bed);

        Assert.NotNull(vu.error);
        Assert.False(File.Exists(VersionUpdate.PatchFile(new PatchVersionCheck.Data { url = entry.Item2, md5 = entry.Item3 })));
        Assert.NotNull(ResourcesPack.Instance);
        Assert.Equal("base", UpdateBed.Read("x"));
        // The second run fails the same way, but the request count of 2 shows that it downloaded
        // the file again and did not reuse the first copy.
        Assert.NotNull(Run(bed).error);
        Assert.Equal(2, bed.Server.RequestsFor("j.wp"));
    }

    [Fact]
    public void AnExceptionDuringTheInstallEndsTheStepWithAFailureAndReopensTheOldPack()
    {
        using var bed = new UpdateBed("1.0.0", "x=base");
        var p = bed.ServePatch("p.wp", "1.0.1", "x=new");
        bed.Config(UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(p));
        // the merge copy's place is taken by a folder: deleting it throws on the pool thread
        Directory.CreateDirectory(Utility.GetUpdateTempPath("Installpatchs.awb") + "/x");

        var vu = Run(bed);

        // The exception thrown on the pool thread comes back as this ordinary error text, and the
        // base pack is open again for the read below.
        Assert.Equal("硬盘空间不足，安装补丁失败!请清理部分空间后再尝试!", vu.error);
        Assert.False(File.Exists(bed.PatchArchive));
        Assert.Equal("base", UpdateBed.Read("x"));
    }

    [Fact]
    public void TwoPatchesWhoseAddressesEndInTheSameNameKeepTheirOwnFiles()
    {
        using var bed = new UpdateBed("1.0.0", "a=0", "b=0");
        // Both addresses end in patch.wp, so a local name built from that ending alone would make
        // the downloads share one file. Each patch changes a different entry, which shows that
        // both were merged.
        var p1 = bed.ServePatch("v1/patch.wp", "1.0.1", "a=1");
        var p2 = bed.ServePatch("v2/patch.wp", "1.0.2", "b=2");
        bed.Config(UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(p1, p2));

        Assert.Null(Run(bed).error);
        Assert.Equal("1", UpdateBed.Read("a"));
        Assert.Equal("2", UpdateBed.Read("b"));
        Assert.NotEqual(VersionUpdate.PatchFile(new PatchVersionCheck.Data { url = p1.url, md5 = p1.md5 }),
            VersionUpdate.PatchFile(new PatchVersionCheck.Data { url = p2.url, md5 = p2.md5 }));
    }

    /// <summary>
    /// The four cases are an empty md5, an empty address, an md5 with path separators, which would
    /// lead the local file name out of its folder, and an address ending in a slash, which leaves
    /// no file name.
    /// </summary>
    [Theory]
    [InlineData("", "p.wp", "没有配置md5")]
    [InlineData("d41d8cd98f00b204e9800998ecf8427e", "", "下载路径没有配置")]
    [InlineData("../../evil", "p.wp", "文件名不合法")]
    [InlineData("d41d8cd98f00b204e9800998ecf8427e", "http://127.0.0.1:1/dir/", "文件名不合法")]
    public void PatchesWithoutAnMd5AUsableAddressOrAPlainNameAreNotInstalled(string md5, string url, string message)
    {
        using var bed = new UpdateBed();
        if (url == "p.wp") url = bed.Server.Url(url);
        bed.Config(UpdateBed.Programs("1.0.0") + "\n" + UpdateBed.Patchs(("1.0.1", url, md5, 10)));
        var vu = Run(bed);
        Assert.Contains(message, vu.error);
        // The logged error names the entry.
        if (md5 == "")
            Assert.Equal("补丁:1.0.1:" + url + " 没有配置md5!", vu.error);
        // The entry is rejected before anything is requested, so a bad name never reaches the
        // disk.
        Assert.Equal(0, bed.Server.RequestCount);
        Assert.False(File.Exists(bed.PatchArchive));
    }

    /// <summary>
    /// The pack is already at 1.0.1, so the listed 1.0.1 patch is not newer. In the first case the
    /// patch list is examined and comes out with nothing to fetch; with onlyProgram set, or with a
    /// program entry of 0.9.0, it is not examined at all.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", false, true)]
    [InlineData("1.0.0", true, false)]
    [InlineData("0.9.0", false, false)]
    public void WithoutNewerPatchesOrOnlyTheProgramTheMachineEndsAfterTheCompleteDataStep(string entry, bool onlyProgram, bool patchesLooked)
    {
        using var bed = new UpdateBed("1.0.1");
        bed.Config(UpdateBed.Programs(entry) + "\n" + UpdateBed.Patchs(("1.0.1", "http://127.0.0.1:1/p.wp", "00", 5)));
        var vu = new VersionUpdate("0", onlyProgram);
        Assert.True(bed.Drive(vu, Step.DownFullData));
        Assert.Equal(Step.DownFullData, vu.CurrentStep);
        Assert.False(vu.isDone);
        Assert.True(bed.Drive(vu));
        Assert.Null(vu.error);
        // The list is created once patches are looked at, even if none qualifies, so null means
        // that stage was not reached. Progress agrees: 0.4 after looking, 0 otherwise.
        Assert.Equal(patchesLooked, vu.down_patch_list != null);
        Assert.Equal(patchesLooked ? 0.4f : 0f, vu.progress);
    }

    [Fact]
    public void ANewerPackageIsDownloadedCheckedAndHandedOverForInstalling()
    {
        using var bed = new UpdateBed();
        var apk = UpdateBed.ArchiveBytes(UpdateBed.Entries("9.9.9"));
        bed.Server.SetFile("game.apk", apk);
        // The announced md5 is in upper case to show that the comparison ignores case.
        string md5 = Md5.MD5Encode(apk, 0, apk.Length).ToUpperInvariant();
        bed.Config(UpdateBed.Programs("1.0.1", bed.Server.Url("game.apk"), md5));

        var vu = new VersionUpdate("0", false);
        Assert.True(bed.StepUntil(() => vu.CurrentStep == Step.ShowProgramUrl));
        Assert.Equal(bed.Server.Url("game.apk"), vu.program_down_url);
        // Reaching ShowProgramUrl only publishes the address; the package is not requested until
        // the machine is driven on.
        Assert.Equal(0, bed.Server.RequestCount);
        Assert.True(bed.Drive(vu, Step.InstallProgram));
        Assert.Equal(Step.InstallProgram, vu.CurrentStep);
        // The update stays unfinished at InstallProgram, with the checked file's path in
        // install_apk_file for whoever installs it.
        Assert.False(vu.isDone);
        Assert.Equal(apk, File.ReadAllBytes(vu.install_apk_file));
        Assert.Equal(apk.Length, vu.downsize);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0123456789abcdef0123456789abcdef")]
    public void APackageWithoutAnMd5OrWithAnotherOneIsNotInstalled(string md5)
    {
        using var bed = new UpdateBed();
        bed.Server.SetFile("game.apk", new byte[] { 1, 2, 3 });
        bed.Config(UpdateBed.Programs("1.0.1", bed.Server.Url("game.apk"), md5));
        var vu = Run(bed);
        Assert.NotNull(vu.error);
        Assert.Null(vu.install_apk_file);
        // Directory.GetFiles throws when the folder is missing, so an absent update folder is
        // counted as holding no package.
        Assert.Empty(Directory.Exists(UpdateBed.UpdateFolder) ? Directory.GetFiles(UpdateBed.UpdateFolder, "*.apk") : Array.Empty<string>());
    }

    [Fact]
    public void AChannelWhoseEntryIsNullEndsTheCheckWithoutAnError()
    {
        using var bed = new UpdateBed();
        bed.Config("programs={\"0\":null}");
        // Confirms that the parser kept the key with its null value; without the key this would be
        // the missing channel of the next test, which is an error.
        Assert.True(ABServerInfo.current.programs.ContainsKey("0"));
        var vu = Run(bed);
        Assert.True(vu.isDone);
        Assert.Null(vu.error);
        Assert.Null(vu.programData);
        Assert.Equal(Step.DownPathlisting, vu.CurrentStep);
        Assert.Equal(0, bed.Server.RequestCount);
    }

    /// <summary>
    /// Unlike a null entry, a key that is absent from the programs is a failure, and the message
    /// ends with the channel that was looked up, here 0.
    /// </summary>
    [Fact]
    public void AChannelWithoutAnEntryFails()
    {
        using var bed = new UpdateBed();
        bed.Config("channel=1");
        var vu = Run(bed);
        Assert.Equal("查找不到对应的频道数据!0", vu.error);
    }
}
