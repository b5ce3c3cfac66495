/*
 * Starts the launcher in a headless world against a local server and follows it until the
 * game-logic load begins or a dialog stops it. A test puts files and faults on the server, calls
 * Start with configuration lines, steps the world until a state is reached, then checks shown
 * texts, request counts and files on disk. LoadDllTask turning non-null is the sign that the
 * update part is over. Local files, the configuration and several switches are shared by the
 * process, so Clean runs before and after a test, and tests that change more put it back in a
 * finally block.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text;
using Engine;
using Engine.Android;
using Engine.Runtime;
using StartInit.Tests.Infrastructure;
using Tarn;
using XTools;

namespace StartInit.Tests.Launcher.Update;

/// <summary>
/// The launcher's whole start against a local update server: the configuration is downloaded, the update flow of
/// its mode runs, and the start goes on to the game logic.
/// </summary>
public sealed class UpdateFlowTests : IDisposable
{
    readonly TestHttpServer _server = TestHttpServer.Start();
    /// <summary>
    /// Replaced by Start, which lets one test play several launches against the same server and
    /// local files.
    /// </summary>
    LauncherWorld _world;

    static readonly string[] LocalFiles = { ZipPack.patchname, ZipPack.FullName, ZipPack.FullName + ".version.txt" };

    public UpdateFlowTests()
    {
        Clean();
        // Fixes the running program at 1.0.0, so a "programs" line with 1.0.0 means up to date and
        // 1.0.1 a newer package.
        ProgramConfig.ReplaceDefault(new ProgramConfig { version = new System.Version(1, 0, 0), packType = "android_cn" });
    }

    public void Dispose()
    {
        // The launcher is closed before the server and before its files are deleted, as it may
        // still hold or use them.
        _world?.Dispose();
        _server.Dispose();
        App.SimulatedReachability = null;
        UpdateBed.ResetConfig();
        Clean();
    }

    /// <summary>
    /// Removes what an earlier launch may have left; a patch, a complete archive or a partial
    /// download found at the start would change the path the launcher takes.
    /// </summary>
    static void Clean()
    {
        foreach (var f in LocalFiles)
            if (File.Exists(LauncherWorld.Local(f))) File.Delete(LauncherWorld.Local(f));
        foreach (var d in new[] { UpdateConfig.local_update_dll, Utility.GetUpdateTempPath(""), ResourcesPath.MicroendPath })
            if (Directory.Exists(d)) Directory.Delete(d, true);
        ResourcesPack.MicroendOverride = null;
    }

    /// <summary>Serves the configuration and starts the launcher against it.</summary>
    Tarn.StartInit Start(string config)
    {
        _server.SetFile("ABServerInfo.txt", Encoding.UTF8.GetBytes("x\n40\n" + config));
        // The old launcher is closed first but its local files stay, so a second call acts as a
        // restart of the same installation.
        _world?.Dispose();
        _world = new LauncherWorld(null, ("LoginURL.txt", Encoding.UTF8.GetBytes(_server.Url("ABServerInfo.txt"))));
        return _world.Create();
    }

    (string version, string url, string md5, long size) Serve(string path, string version, params (string name, byte[] data)[] entries)
    {
        // The version entry goes in first; it is what the opened pack later reports as its
        // version.
        var list = new List<(string, byte[])> { ("resoruce_config", Encoding.UTF8.GetBytes(version + "\n")) };
        list.AddRange(entries);
        var bytes = UpdateBed.ArchiveBytes(list.ToArray());
        _server.SetFile(path, bytes);
        // MD5 and size describe the bytes just served, so a test that replaces the file afterwards
        // gets a download that does not match.
        return (version, _server.Url(path), Md5.MD5Encode(bytes, 0, bytes.Length), bytes.Length);
    }

    static string Programs(string version, string url = "pkg", string md5 = "") => UpdateBed.Programs(version, url, md5);

    /// <summary>A game-logic module whose entry starts the game and whose "GameLogic.Build.Number" answers <paramref name="build"/>.</summary>
    static byte[] GameLogic(int build)
    {
        // A persisted builder can write the assembly out as bytes, which is what a patch has to
        // carry.
        var ab = new PersistedAssemblyBuilder(new AssemblyName("GameLogic"), typeof(object).Assembly);
        var mb = ab.DefineDynamicModule("GameLogic");
        // Abstract and sealed together is how a static class looks in metadata.
        var main = mb.DefineType(LauncherPackage.EntryType, TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
        var start = main.DefineMethod("Start", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes).GetILGenerator();
        // The body loads 1 and stores it in StartInit.isInited, so running the entry leaves a
        // visible mark.
        start.Emit(OpCodes.Ldc_I4_1);
        start.Emit(OpCodes.Stsfld, typeof(Tarn.StartInit).GetField(nameof(Tarn.StartInit.isInited))!);
        start.Emit(OpCodes.Ret);
        main.CreateType();
        var number = mb.DefineType("GameLogic.Build", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
        var il = number.DefineMethod("Number", MethodAttributes.Public | MethodAttributes.Static, typeof(int), Type.EmptyTypes).GetILGenerator();
        il.Emit(OpCodes.Ldc_I4, build);
        il.Emit(OpCodes.Ret);
        // A type has to be created before the assembly is saved.
        number.CreateType();
        using var ms = new MemoryStream();
        ab.Save(ms);
        return ms.ToArray();
    }

    void RunToGameLogic(Tarn.StartInit si)
    {
        // The order matters: the task appears when the update flow is over, the load has to
        // finish, and the game logic is started once the scene "main" is active.
        _world.StepUntil(() => si.LoadDllTask != null, 20);
        Assert.True(si.LoadDllTask.Wait(TimeSpan.FromSeconds(20)));
        _world.StepUntil(() => Scenes.ActiveScene?.Name == "main", 20);
        LauncherWorld.StartGameLogic();
        _world.Step(2);
        // The launcher object itself is tested as a bool and has to read false two frames after
        // the game logic was started.
        Assert.False(si);
    }

    [Fact]
    public void APatchFromVersion1To2BringsTheNewGameLogicWhichThenRuns()
    {
        var patch = Serve("patchs/r2.wp", "1.0.1", ("Dll/" + Tarn.StartInit.GameLogicDll + ".bytes", GameLogic(2)));
        var si = Start("skipUpdate=0\n" + Programs("1.0.0") + "\n" + UpdateBed.Patchs(patch));

        RunToGameLogic(si);

        Assert.Equal(new System.Version(1, 0, 1), ResourcesPack.Instance.config.version);
        // The module in the patch was built to answer 2, so this value shows that its code was
        // installed and loaded.
        Assert.Equal(2, HotUpdateRuntime.FindType("GameLogic.Build")!.GetMethod("Number")!.Invoke(null, null));
        Assert.True(File.Exists(LauncherWorld.Local(ZipPack.patchname)));
        Assert.Equal(1, _server.RequestsFor("patchs/r2.wp"));
    }

    [Fact]
    public void APatchDownloadShowsItsSizesShareAndSpeed()
    {
        var patch = Serve("p.wp", "1.0.1", ("x.txt", new byte[8000]));
        // The answer stops after 40 bytes, which holds the shown numbers still while they are
        // read.
        _server.AddFault(new HttpFault { Path = "p.wp", PauseAfterBytes = 40 });
        var si = Start("skipUpdate=0\nresContent=res {0} of {1} {2}% {3}kb\n"
            + Programs("1.0.0") + "\n" + UpdateBed.Patchs(patch));

        // The text is compared up to the speed, which depends on real time. The share is 40
        // divided by the patch size, times 100, with two decimals.
        string shown = "res " + Utility.ToMb(40) + " of " + Utility.ToMb(patch.size) + " "
            + (40f / patch.size * 100).ToString("0.00") + "% ";
        _world.StepUntil(() => si.text.Content?.StartsWith(shown) == true, 20);
        Assert.EndsWith("kb", si.text.Content);
        Assert.Equal(40f / patch.size, si.slider.Value, 4);
        _server.ReleaseStalls();
        _world.StepUntil(() => si.LoadDllTask != null, 20);
        Assert.Equal(new System.Version(1, 0, 1), ResourcesPack.Instance.config.version);
    }

    [Fact]
    public void ADownloadCutOffByAPlayerThatQuitsResumesOnTheNextStartAndIsMergedOnce()
    {
        // 500,000 bytes, so the stall after 200,000 leaves a part still to be fetched.
        var big = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("0123456789", 50_000)));
        var patch = Serve("p.wp", "1.0.1", ("big.txt", big));
        _server.AddFault(new HttpFault { Path = "p.wp", StallAfterBytes = 200_000 });
        string config = "skipUpdate=0\n" + Programs("1.0.0") + "\n" + UpdateBed.Patchs(patch);
        var si = Start(config);
        _world.StepUntil(() => _server.StallsEntered >= 1, 20);
        // Address and MD5 are enough to work out where the patch's partial file lies.
        string partial = VersionUpdate.PatchFile(new PatchVersionCheck.Data { url = patch.url, md5 = patch.md5 });
        // The quit has to come after some bytes are on disk, otherwise the next start has nothing
        // to resume.
        _world.StepUntil(() => File.Exists(partial) && new FileInfo(partial).Length > 0, 20);

        // the player quits in the middle of the download and starts again
        _world.Dispose();
        // Set to null so that Start does not dispose the same world twice.
        _world = null;
        _server.ReleaseStalls();
        si = Start(config);
        _world.StepUntil(() => si.LoadDllTask != null, 20);

        Assert.Equal(new System.Version(1, 0, 1), ResourcesPack.Instance.config.version);
        Assert.Equal(Encoding.UTF8.GetString(big), UpdateBed.Read("big.txt"));
        var ranges = _server.Requests.Where(r => r.Path == "p.wp").Select(r => r.Range).ToList();
        // One request per launch; the second asks for a range, so the first part was kept.
        Assert.Equal(2, ranges.Count);
        Assert.StartsWith("bytes=", ranges[1]);
        Assert.False(Directory.Exists(Utility.GetUpdateTempPath("")));
    }

    [Fact]
    public void ACorruptPatchShowsTheErrorDialogAndItsButtonRetriesUntilTheGoodOneIsMerged()
    {
        var patch = Serve("p.wp", "1.0.1", ("x.txt", Encoding.UTF8.GetBytes("new")));
        // The patch line keeps the MD5 and size of the good archive while the server hands out
        // other bytes.
        _server.SetFile("p.wp", Encoding.UTF8.GetBytes("not the archive that was announced"));
        // A failed patch shows the configuration's text for a failed download, not the server list's.
        var si = Start("skipUpdate=0\nerrorContent=bad list\ndownErrorContent=bad update\n" + Programs("1.0.0") + "\n" + UpdateBed.Patchs(patch));

        _world.StepUntil(() => si.dialog.isVisable, 20);
        Assert.Equal("bad update", si.dialog.content.Content);
        Assert.False(File.Exists(LauncherWorld.Local(ZipPack.patchname)));
        // The same entries give the same bytes, so the archive served now fits the MD5 announced
        // at the start.
        Serve("p.wp", "1.0.1", ("x.txt", Encoding.UTF8.GetBytes("new")));
        si.dialog.OnOkBtnClick();

        _world.StepUntil(() => si.LoadDllTask != null, 20);
        Assert.Equal(new System.Version(1, 0, 1), ResourcesPack.Instance.config.version);
        Assert.Equal(2, _server.RequestsFor("p.wp"));
    }

    [Fact]
    public void SkipUpdateWithSplitResourcesFetchesTheCompleteDataThenOpensThePack()
    {
        var full = Serve("r/full.awb", "1.0.0", ("full.txt", Encoding.UTF8.GetBytes("from the complete data")));
        // The server's version file lies beside the archive, with .version.txt in place of .awb,
        // and its line end must not count as part of the MD5.
        _server.SetFile("r/full.version.txt", Encoding.UTF8.GetBytes("1.0.0\t" + full.md5 + "\r\n"));
        var si = Start("skipUpdate=1\nisSplitRes=1\ncomplete_data_url=" + full.url);

        _world.StepUntil(() => si.LoadDllTask != null, 20);

        Assert.True(si.dfd.isDone);
        Assert.Equal("from the complete data", UpdateBed.Read("full.txt"));
        Assert.True(File.Exists(LauncherWorld.Local(ZipPack.FullName + ".version.txt")));
    }

    [Fact]
    public void ANewerCompleteDataOnMobileDataAsksFirstThenShowsItsProgress()
    {
        var full = Serve("r/full.awb", "1.0.0", ("full.txt", Encoding.UTF8.GetBytes(new string('f', 20_000))));
        _server.SetFile("r/full.version.txt", Encoding.UTF8.GetBytes("1.0.0\t" + full.md5));
        _server.AddFault(new HttpFault { Path = "r/full.awb", PauseAfterBytes = 20 });
        // A one-byte archive with an older version file makes a local copy that can be replaced,
        // so on mobile data the launcher asks before it downloads.
        File.WriteAllBytes(LauncherWorld.Local(ZipPack.FullName), new byte[] { 1 });
        File.WriteAllText(LauncherWorld.Local(ZipPack.FullName + ".version.txt"), "0.9.0\tffffffffffffffffffffffffffffffff");
        App.SimulatedReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        var si = Start("skipUpdate=1\nisSplitRes=1\ncomplete_data_url=" + full.url + "\nmobileDataContent=big data\n"
            + "mobileDataBtn=go\nmobileDataDowningContent=got {0} of {1} at {2}/s");

        _world.StepUntil(() => si.dialog.isVisable, 20);
        Assert.Equal("big data", si.dialog.content.Content);
        Assert.Equal("go", si.dialog.okText.Content);
        // Nothing of the archive may be fetched before the player agrees.
        Assert.Equal(0, _server.RequestsFor("r/full.awb"));
        si.dialog.OnOkBtnClick();

        string shown = "got " + Utility.ToMb(20) + " of " + Utility.ToMb(full.size) + " at ";
        _world.StepUntil(() => si.text.Content?.StartsWith(shown) == true, 20);
        _server.ReleaseStalls();
        _world.StepUntil(() => si.LoadDllTask != null, 20);
        Assert.True(si.dfd.isDone);
        Assert.Equal(new string('f', 20_000), UpdateBed.Read("full.txt"));
    }

    [Fact]
    public void WithoutTheServersVersionFileALocalCopyIsUsedAndWithoutOneTheDialogAsksAgain()
    {
        var full = Serve("r/full.awb", "1.0.0", ("full.txt", Encoding.UTF8.GetBytes("complete")));
        var si = Start("skipUpdate=1\nisSplitRes=1\ncomplete_data_url=" + full.url);

        _world.StepUntil(() => si.dialog.isVisable, 20);
        // No version file and no local copy leave nothing to go on with. The built-in texts say
        // that the server has no resource pack and offer a retry.
        Assert.Equal("更新", si.dialog.title.Content);
        Assert.Equal("服务器上没有资源包，请确认之后重试！", si.dialog.content.Content);
        Assert.Equal("重试", si.dialog.okText.Content);
        _server.SetFile("r/full.version.txt", Encoding.UTF8.GetBytes("1.0.0\t" + full.md5));
        si.dialog.OnOkBtnClick();
        _world.StepUntil(() => si.LoadDllTask != null, 20);
        // One request before the press and one after it.
        Assert.Equal(2, _server.RequestsFor("r/full.version.txt"));
        Assert.Equal("complete", UpdateBed.Read("full.txt"));

        // the next start finds no version file on the server and goes on with the copy it has
        _server.RemoveFile("r/full.version.txt");
        si = Start("skipUpdate=1\nisSplitRes=1\ncomplete_data_url=" + full.url);
        _world.StepUntil(() => si.LoadDllTask != null, 20);
        Assert.True(si.dfd.isDone);
        Assert.False(si.dialog.isVisable);
        // The count covers both launches: the second one opened the copy from the first.
        Assert.Equal(1, _server.RequestsFor("r/full.awb"));
        Assert.Equal("complete", UpdateBed.Read("full.txt"));
    }

    [Fact]
    public void SkipUpdateWithTheBaseDataInThePackageDownloadsNothing()
    {
        var si = Start("skipUpdate=1\ncomplete_data_url=" + _server.Url("r/full.awb"));
        _world.StepUntil(() => si.LoadDllTask != null, 20);
        // Without isSplitRes the address is ignored, no complete-data step is created, and the one
        // request is for the configuration.
        Assert.Null(si.dfd);
        Assert.Equal(new System.Version(1, 0, 0), ResourcesPack.Instance.config.version);
        Assert.Equal(1, _server.RequestCount);
    }

    [Fact]
    public void TheUpdateModuleIsKeptOnlyOnceItsMd5MatchesAndIsNotFetchedAgain()
    {
        var module = Encoding.UTF8.GetBytes("update module bytes");
        string md5 = Md5.MD5Encode(module, 0, module.Length);
        _server.SetFile("update.dll", Encoding.UTF8.GetBytes("a wrong first copy"));
        // The first answer carries the wrong copy and the file is swapped right after it, so the
        // retry gets the module with the announced MD5.
        _server.AddFault(new HttpFault { Path = "update.dll", AfterResponse = () => _server.SetFile("update.dll", module) });
        var si = Start("skipUpdate=0\nupdate_dll_url=" + _server.Url("update.dll") + "\nupdate_dll_md5=" + md5 + "\n" + Programs("1.0.0"));

        _world.StepUntil(() => si.LoadDllTask != null, 20);

        // A module is stored with its MD5 as file name; the single file below shows that the wrong
        // copy was not left behind.
        Assert.Equal(module, File.ReadAllBytes(UpdateConfig.local_update_dll + md5));
        Assert.Single(Directory.GetFiles(UpdateConfig.local_update_dll));
        Assert.Equal(2, _server.RequestsFor("update.dll"));
    }

    [Fact]
    public void AnUpdateModuleWhoseMd5NeverMatchesIsTriedAFewTimesWithGrowingDelaysThenThePlayerIsAsked()
    {
        _server.SetFile("update.dll", Encoding.UTF8.GetBytes("never the module"));
        var times = new List<double>();
        // The times are read from the engine's clock when the server has answered, which may
        // happen on another thread, so the list is locked on both sides.
        _server.AddFault(new HttpFault { Path = "update.dll", Times = 0, AfterResponse = () => { lock (times) times.Add(Engine.Time.RealtimeSinceStartupAsDouble); } });
        var si = Start("skipUpdate=0\nupdate_dll_url=" + _server.Url("update.dll") + "\nupdate_dll_md5=0123456789abcdef0123456789abcdef\n" + Programs("1.0.0"));
        // With 0.1 seconds a frame the first delay takes about 10 frames and the second about 20.
        _world.Engine.FrameTime = 0.1;
        _world.StepUntil(() => si.dialog.isVisable, 20);
        Assert.Equal(DownloadRetry.Attempts, _server.RequestsFor("update.dll"));
        // The dialog keeps the configuration's texts; the status line under it names the real cause.
        Assert.Equal(ABServerInfo.current.errorContent, si.dialog.content.Content);
        Assert.StartsWith("md5码检验出错!s:0123456789abcdef0123456789abcdef l:", si.text.Content);
        // At least the delays; what comes on top is the downloads' real time turned into stepped frames, which a
        // busy machine makes long, so the waits' own lengths are checked frame by frame below.
        lock (times)
        {
            Assert.True(times[1] - times[0] >= DownloadRetry.Delay(1) - 0.01, $"first delay {times[1] - times[0]}");
            Assert.True(times[2] - times[1] >= DownloadRetry.Delay(2) - 0.01, $"second delay {times[2] - times[1]}");
        }
        // Nothing more without the player.
        _world.Step(200);
        // 200 frames of 0.1 seconds are 20 seconds, far beyond the 4 second cap on a delay.
        Assert.Equal(DownloadRetry.Attempts, _server.RequestsFor("update.dll"));

        si.dialog.ok.OnClick.Invoke();
        // The press has to hide the dialog, otherwise this wait would end at once and the count
        // below would still be that of one round.
        _world.StepUntil(() => si.dialog.isVisable, 20);
        Assert.Equal(2 * DownloadRetry.Attempts, _server.RequestsFor("update.dll"));
    }

    /// <summary>
    /// One second after the first failure, doubled for each further one up to 4: 1, 2, 4, 4. The
    /// row with 100 checks that the doubling stays at the cap for large counts.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(3, 4f)]
    [InlineData(10, 4f)]
    [InlineData(100, 4f)]
    public void RetryDelaysDoubleUpToTheirCap(int failures, float seconds)
        => Assert.Equal(seconds, DownloadRetry.Delay(failures));

    /// <summary>
    /// A delay of 1, 2 or 4 seconds at 0.1 seconds a frame is 10, 20 or 40 frames.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 40)]
    [InlineData(100, 40)]
    public void ARetryWaitEndsOnceItsDelayHasPassed(int failures, int frames)
    {
        _world = new LauncherWorld();
        _world.Engine.FrameTime = 0.1;
        var wait = DownloadRetry.Wait(failures);
        int waited = 0;
        while (wait.MoveNext())
        {
            _world.Step();
            waited++;
        }
        // One extra frame is allowed, as added steps of 0.1 may end just short of the delay.
        Assert.InRange(waited, frames, frames + 1);
    }

    [Fact]
    public void ANewerPackageIsOfferedDownloadedAndHandedToTheBridge()
    {
        var apk = Encoding.UTF8.GetBytes("a whole installation package");
        _server.SetFile("game.apk", apk);
        string md5 = Md5.MD5Encode(apk, 0, apk.Length);
        // The list is static and may already hold requests, so the test counts from what is in it
        // now.
        int before = AndroidBridge.InstallRequests.Count;
        var si = Start("skipUpdate=0\nisInstallApk=1\n" + Programs("1.0.1", _server.Url("game.apk"), md5));

        _world.StepUntil(() => si.dialog.isVisable, 20);
        // The button says "download directly", the text for isInstallApk=1.
        Assert.Equal("直接下载", si.dialog.okText.Content);
        Assert.Equal(0, _server.RequestsFor("game.apk"));
        si.dialog.OnOkBtnClick();
        _world.StepUntil(() => AndroidBridge.InstallRequests.Count > before, 20);

        string file = AndroidBridge.InstallRequests.Last();
        Assert.Equal(apk, File.ReadAllBytes(file));
        _world.Step(5);
        // One hand-over is enough: further frames must not repeat it, and the start stays here
        // instead of loading the game logic.
        Assert.Equal(before + 1, AndroidBridge.InstallRequests.Count);
        Assert.Null(si.LoadDllTask);
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, 1000, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, 100_000_000, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, 1000, false)]
    public void APatchDownloadAsksFirstOnlyOnMobileDataAndFromTheNotifySizeOn(NetworkReachability network, int notify, bool asks)
    {
        // The archive holds 5,000 bytes of data, which puts it above a notify size of 1,000 and
        // far below 100,000,000.
        var patch = Serve("p.wp", "1.0.1", ("x.txt", new byte[5000]));
        App.SimulatedReachability = network;
        int old = Tarn.StartInit.UIResourcesCheck.notify_size;
        Tarn.StartInit.UIResourcesCheck.notify_size = notify;
        try
        {
            var si = Start("skipUpdate=0\nmobileTitle=size?\n" + Programs("1.0.0") + "\n" + UpdateBed.Patchs(patch));
            // Either outcome ends the wait; the check after it tells which one came.
            _world.StepUntil(() => si.dialog.isVisable || si.LoadDllTask != null, 20);
            Assert.Equal(asks, si.dialog.isVisable);
            if (asks)
            {
                Assert.Equal("size?", si.dialog.title.Content);
                Assert.Equal(0, _server.RequestsFor("p.wp"));
                si.dialog.OnOkBtnClick();
                _world.StepUntil(() => si.LoadDllTask != null, 20);
            }
            Assert.Equal(new System.Version(1, 0, 1), ResourcesPack.Instance.config.version);
        }
        finally
        {
            Tarn.StartInit.UIResourcesCheck.notify_size = old;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheUpdateModuleFolderGoesWithoutAnAddressAndAModuleAlreadyThereIsNotFetched(bool withUrl)
    {
        const string md5 = "0123456789abcdef0123456789abcdef";
        Directory.CreateDirectory(UpdateConfig.local_update_dll);
        // The file name is the announced MD5, which is how a module already there is recognised.
        // Without an address the whole folder is removed.
        File.WriteAllText(UpdateConfig.local_update_dll + md5, "kept module");
        string config = withUrl ? "update_dll_url=" + _server.Url("update.dll") + "\nupdate_dll_md5=" + md5 + "\n" : "";
        var si = Start("skipUpdate=0\n" + config + Programs("1.0.0"));

        _world.StepUntil(() => si.LoadDllTask != null, 20);

        Assert.Equal(0, _server.RequestsFor("update.dll"));
        Assert.Equal(withUrl, Directory.Exists(UpdateConfig.local_update_dll));
        if (withUrl) Assert.Equal("kept module", File.ReadAllText(UpdateConfig.local_update_dll + md5));
    }

    [Fact]
    public void WithoutDirectInstallTheProgramDialogOpensTheAddressOnEachPressAndStays()
    {
        var opened = new List<string>();
        Action<string> record = opened.Add;
        try
        {
            var si = Start("skipUpdate=0\n" + Programs("1.0.1", _server.Url("site")));
            // the engine clears the platform's events when it starts
            App.UrlOpened += record;
            _world.StepUntil(() => si.dialog.isVisable, 20);
            // Without isInstallApk the button says "go to the official site"; pressing it opens
            // the address and leaves the dialog up, so two presses give two entries.
            Assert.Equal("跳转官网", si.dialog.okText.Content);
            Assert.Equal("当前有新版本可供使用，请下载新版本！", si.dialog.content.Content);
            si.dialog.OnOkBtnClick();
            si.dialog.OnOkBtnClick();
            _world.Step(3);

            Assert.Equal(new[] { _server.Url("site"), _server.Url("site") }, opened);
            Assert.True(si.dialog.isVisable);
            Assert.Equal(0, _server.RequestsFor("site"));
            Assert.Null(si.LoadDllTask);
        }
        finally
        {
            App.UrlOpened -= record;
        }
    }

    [Fact]
    public void AnUpdateModuleWithoutAnMd5IsNotFetched()
    {
        // Without an MD5 a module could not be checked, so the launcher logs an error, skips the
        // download and goes on.
        var si = Start("skipUpdate=0\nupdate_dll_url=" + _server.Url("update.dll") + "\n" + Programs("1.0.0"));
        _world.StepUntil(() => si.LoadDllTask != null, 20);
        Assert.Equal(0, _server.RequestsFor("update.dll"));
        Assert.Contains(_world.Log.Errors, e => e.Contains("can not check the update module"));
    }

    [Fact]
    public void TheExtensionArchiveIsPutInPlaceOnlyAsACompleteReadableArchive()
    {
        string file = ResourcesPath.LocalTempPath + ZipPack.extendedname;
        var si = Start("skipUpdate=1\nextendedname=" + _server.Url("extended.wp"));
        _world.StepUntil(() => si.LoadDllTask != null, 20);
        try
        {
            _server.SetFile("extended.wp", Encoding.UTF8.GetBytes("no archive"));
            // The callback gives null on success and a text on failure, so a third value is needed
            // to see that it has not come yet.
            string error = "unset";
            si.StartRoutine(Tarn.StartInit.DownDebugPack(e => error = e));
            _world.StepUntil(() => error != "unset", 20);
            Assert.NotNull(error);
            // The bytes arrived but are no archive, so nothing may lie at the final place.
            Assert.False(File.Exists(file));

            Serve("extended.wp", "9.0.0", ("ext.txt", Encoding.UTF8.GetBytes("extension")));
            error = "unset";
            si.StartRoutine(Tarn.StartInit.DownDebugPack(e => error = e));
            _world.StepUntil(() => error != "unset", 20);
            Assert.Null(error);
            Assert.True(File.Exists(file));
            // The pack is opened again so that the new archive is part of it.
            ResourcesPack.InitUnite();
            Assert.Equal("extension", UpdateBed.Read("ext.txt"));
        }
        finally
        {
            // Released first because the pack may hold the file open, and the file has to go or
            // later launches could pick it up.
            ResourcesPack.Release();
            if (File.Exists(file)) File.Delete(file);
        }
    }

    [Fact]
    public void AnExtensionArchiveLeftByAnInterruptedRunIsFetchedAgain()
    {
        string file = ResourcesPath.LocalTempPath + ZipPack.extendedname;
        var si = Start("skipUpdate=1\nextendedname=" + _server.Url("extended.wp"));
        _world.StepUntil(() => si.LoadDllTask != null, 20);
        try
        {
            string temp = Utility.GetUpdateTempPath(ZipPack.extendedname);
            Directory.CreateDirectory(Path.GetDirectoryName(temp));
            // A complete, readable archive with stale content lies in the update folder under the
            // extension's name; it must not be taken as the finished download.
            File.WriteAllBytes(temp, UpdateBed.ArchiveBytes(UpdateBed.Entries("8.0.0", "ext.txt=stale")));
            Serve("extended.wp", "9.0.0", ("ext.txt", Encoding.UTF8.GetBytes("fresh")));
            string error = "unset";
            si.StartRoutine(Tarn.StartInit.DownDebugPack(e => error = e));
            _world.StepUntil(() => error != "unset", 20);
            Assert.Null(error);
            Assert.Equal(1, _server.RequestsFor("extended.wp"));
            ResourcesPack.InitUnite();
            Assert.Equal("fresh", UpdateBed.Read("ext.txt"));
        }
        finally
        {
            ResourcesPack.Release();
            if (File.Exists(file)) File.Delete(file);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MicroClientModeChecksTheProgramOrNotThenStartsTheMicroClientAfterConsent(bool skipUpdate)
    {
        var small = Encoding.UTF8.GetBytes("a small file");
        _server.SetFile("m/Data/a.txt", small);
        _server.SetFile("m/resoruce_config", Encoding.UTF8.GetBytes("1.0.0\n"));
        // A line of the list is path, tab, length, tab, CRC-32. The version file is 6 bytes: five
        // characters and a line feed.
        var list = "Data/a.txt\t" + small.Length + "\t" + System.IO.Hashing.Crc32.HashToUInt32(small) + "\n"
            + "resoruce_config\t6\t" + System.IO.Hashing.Crc32.HashToUInt32(Encoding.UTF8.GetBytes("1.0.0\n")) + "\n";
        _server.SetFile("m/filelist.txt", Encoding.UTF8.GetBytes(list));
        _server.SetFile("m/version.txt", Encoding.UTF8.GetBytes("1"));
        // A fresh folder, so both files count as missing and the amount asked for is 12 + 6 = 18
        // bytes.
        ResourcesPack.MicroendOverride = Path.Combine(Path.GetTempPath(), "microend-flow-" + Guid.NewGuid().ToString("N")).Replace('\\', '/') + "/";
        try
        {
            var si = Start($"skipUpdate={(skipUpdate ? 1 : 0)}\nisMicroend=1\nmicroend_url={_server.Url("m/")}\nmobileTitle=data?\n"
                + "mobileContent=fetch {0} now {later\n" + Programs("1.0.0"));

            _world.StepUntil(() => si.dialog.isVisable || si.LoadDllTask != null, 20);
            Assert.True(si.dialog.isVisable);
            Assert.Equal("data?", si.dialog.title.Content);
            // {0} is what is still missing (both files); a server text is no format string, its stray brace stays
            Assert.Equal("fetch " + Utility.ToMb(small.Length + 6) + " now {later", si.dialog.content.Content);
            // while the question is open the status line is left alone
            string status = si.text.Content;
            _world.Step(5);
            Assert.Equal(status, si.text.Content);
            Assert.Equal(0, _server.RequestsFor("m/Data/a.txt"));
            si.dialog.OnOkBtnClick();
            _world.StepUntil(() => si.LoadDllTask != null, 20);

            Assert.True(AssetManager.isMicroend);
            Assert.Equal(1, _server.RequestsFor("m/Data/a.txt"));
            Assert.Equal("a small file", UpdateBed.Read("Data/a.txt"));
        }
        finally
        {
            // The path is kept before the override is cleared, and the pack is released before the
            // folder it may have open is deleted.
            var dir = ResourcesPack.MicroendOverride;
            ResourcesPack.MicroendOverride = null;
            ResourcesPack.Release();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AMicroClientFileInFlightMovesTheBarAndTheSpeedIsInKilobytesPerSecond()
    {
        var big = new byte[100_000];
        _server.SetFile("m/Data/big.bin", big);
        _server.SetFile("m/resoruce_config", Encoding.UTF8.GetBytes("1.0.0\n"));
        var list = "Data/big.bin\t" + big.Length + "\t" + System.IO.Hashing.Crc32.HashToUInt32(big) + "\n"
            + "resoruce_config\t6\t" + System.IO.Hashing.Crc32.HashToUInt32(Encoding.UTF8.GetBytes("1.0.0\n")) + "\n";
        _server.SetFile("m/filelist.txt", Encoding.UTF8.GetBytes(list));
        _server.SetFile("m/version.txt", Encoding.UTF8.GetBytes("1"));
        // The big file is held at 30,000 of its 100,000 bytes, so the bar can pass 0.2 just when
        // the bytes of unfinished files count.
        _server.AddFault(new HttpFault { Path = "m/Data/big.bin", PauseAfterBytes = 30_000 });
        ResourcesPack.MicroendOverride = Path.Combine(Path.GetTempPath(), "microend-bar-" + Guid.NewGuid().ToString("N")).Replace('\\', '/') + "/";
        try
        {
            // An empty mobileContent leaves out the question, so the download starts without a
            // press.
            var si = Start("skipUpdate=1\nisMicroend=1\nmicroend_url=" + _server.Url("m/") + "\nmobileContent=\n"
                + "resContent=res {0} of {1} {2}% {3} kb/s\n" + Programs("1.0.0"));

            // The one file has only part of its bytes: they count, and the speed is a number of kilobytes.
            _world.StepUntil(() => _server.StallsEntered >= 1 && si.slider.Value > 0.2f, 20);
            Assert.Matches(@"^res \S+ of \S+ \d+\.\d\d% \d+\.\d\d kb/s$", si.text.Content);
            // The lower bound is 30,000 / 100,006 - 0.01, about 0.29; the total includes the 6
            // bytes of the version file.
            Assert.InRange(si.slider.Value, 30_000f / (big.Length + 6) - 0.01f, 1f);
            _server.ReleaseStalls();
            _world.StepUntil(() => si.LoadDllTask != null, 20);
            Assert.Equal(big.Length, UpdateBed.Read("Data/big.bin").Length);
        }
        finally
        {
            // Also done here, so a failed check does not leave the server holding an answer.
            _server.ReleaseStalls();
            var dir = ResourcesPack.MicroendOverride;
            ResourcesPack.MicroendOverride = null;
            ResourcesPack.Release();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AMicroClientFileThatFailsEveryAttemptAsksForTheNetworkAndTheAnswerFetchesItAgain()
    {
        var small = Encoding.UTF8.GetBytes("a small file");
        _server.SetFile("m/Data/a.txt", small);
        _server.SetFile("m/resoruce_config", Encoding.UTF8.GetBytes("1.0.0\n"));
        var list = "Data/a.txt\t" + small.Length + "\t" + System.IO.Hashing.Crc32.HashToUInt32(small) + "\n"
            + "resoruce_config\t6\t" + System.IO.Hashing.Crc32.HashToUInt32(Encoding.UTF8.GetBytes("1.0.0\n")) + "\n";
        _server.SetFile("m/filelist.txt", Encoding.UTF8.GetBytes(list));
        _server.SetFile("m/version.txt", Encoding.UTF8.GetBytes("1"));
        // The first attempt and its three retries fail.
        _server.AddFault(new HttpFault { Path = "m/Data/a.txt", Times = 4, Status = 503, Body = "busy" });
        ResourcesPack.MicroendOverride = Path.Combine(Path.GetTempPath(), "microend-net-" + Guid.NewGuid().ToString("N")).Replace('\\', '/') + "/";
        try
        {
            var si = Start("skipUpdate=1\nisMicroend=1\nmicroend_url=" + _server.Url("m/") + "\nmobileContent=\n" + Programs("1.0.0"));

            _world.StepUntil(() => si.dialog.isVisable || si.LoadDllTask != null, 20);
            Assert.True(si.dialog.isVisable);
            Assert.Equal(ABServerInfo.current.downErrorContent, si.dialog.content.Content);
            Assert.Equal(4, _server.RequestsFor("m/Data/a.txt"));
            // The flag is set while the download waits for the player's answer and has to be
            // cleared by the time the start goes on.
            Assert.True(MicroendPack.isWaitingNet);

            si.dialog.OnOkBtnClick();
            _world.StepUntil(() => si.LoadDllTask != null, 20);
            Assert.False(MicroendPack.isWaitingNet);
            // Four failed requests and the one that worked after the press.
            Assert.Equal(5, _server.RequestsFor("m/Data/a.txt"));
            Assert.Equal("a small file", UpdateBed.Read("Data/a.txt"));
        }
        finally
        {
            var dir = ResourcesPack.MicroendOverride;
            ResourcesPack.MicroendOverride = null;
            ResourcesPack.Release();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
