/*
 * Steps headless launches through the resource start, most of them with one archive entry removed
 * or damaged, and checks that the failure ends in the error dialog and not in a loop or an endless
 * wait. LauncherWorld builds the package, Create starts the launcher, and frames are then stepped
 * by hand while module images load in LoadDllTask on a pool thread. startCount tells how many
 * rounds have begun, so tests pair it with the dialog's visibility to tell a new failure from the
 * last one. A second class checks how the web address of a module image is put together.
 */
using System.Text;
using Engine;
using Engine.Runtime;
using StartInit.Tests.Infrastructure;
using Tarn;
using XTools;

namespace StartInit.Tests.Launcher;

/// <summary>The resource start: bundle index, module loading and the wait for the game logic.</summary>
public sealed class ResourceStartTests
{
    /// <summary>
    /// The channel value marks this text: seeing "saved" means it is in force and not the defaults,
    /// whose channel is "0".
    /// </summary>
    const string SavedConfig = "saved\n40\nchannel=saved\n";

    [Fact]
    public void A_failed_bundle_index_without_a_saved_configuration_shows_the_error_dialog()
    {
        // Without "allassets" the bundle index cannot be built, while the rest of the package
        // stays intact.
        using var w = new LauncherWorld(e => e.Remove("allassets"), LauncherWorld.NoDownload);
        var si = w.Create();
        w.Step(2);
        Assert.True(si.dialog.isVisable);
        Assert.Equal(ABServerInfo.current.errorTitle, si.dialog.title.Content);
        Assert.Equal(ABServerInfo.current.errorContent, si.dialog.content.Content);
        Assert.Contains(w.Log.Errors, e => e.StartsWith("ABManager.Initialize error:"));
        Assert.Single(w.Log.Exceptions.OfType<FileNotFoundException>());
        Assert.Equal(1, si.startCount);

        // Its button begins the start routine again.
        si.dialog.ok.OnClick.Invoke();
        // The count is part of the condition so that the first round's dialog cannot satisfy it.
        w.StepUntil(() => si.startCount == 2 && si.dialog.isVisable, 20);
    }

    [Fact]
    public void A_failed_bundle_index_with_a_saved_configuration_deletes_it_and_starts_again()
    {
        using var w = new LauncherWorld(e => e.Remove("allassets"), LauncherWorld.NoDownload);
        // Written after the world is made, because its reset deletes ABServerInfo.txt from local
        // storage, and before Create, which begins the launch.
        File.WriteAllText(ABServerInfo.save_file, SavedConfig);
        var si = w.Create();
        w.Step();
        // The first frame brings the saved configuration into force; the second meets the failed
        // index, deletes the file and begins round two.
        Assert.Equal("saved", ABServerInfo.current.channel);
        w.Step();
        var firstLoad = si.LoadDllTask;
        Assert.False(File.Exists(ABServerInfo.save_file));
        Assert.Equal(2, si.startCount);
        Assert.False(si.dialog.isVisable);

        // The new routine waits for the module loading before, repeats every step, the module loading included,
        // and then has no saved copy left.
        w.StepUntil(() => si.dialog.isVisable, 20);
        Assert.True(firstLoad.IsCompleted);
        // A different task shows that round two ran its own module loading and did not reuse the
        // finished one.
        Assert.NotSame(firstLoad, si.LoadDllTask);
        Assert.NotEqual("saved", ABServerInfo.current.channel);
    }

    /// <summary>
    /// The server supplies the configuration anew in each round, so deleting the saved copy cannot
    /// end the failure. Only one automatic restart is allowed: two starts and two requests, then
    /// the dialog. Every press of its button adds one of each.
    /// </summary>
    [Fact]
    public void A_failed_bundle_index_with_a_downloaded_configuration_starts_again_once_then_asks_the_player()
    {
        using var server = TestHttpServer.Start();
        server.SetFile("cfg/ABServerInfo.txt", Encoding.UTF8.GetBytes(SavedConfig));
        using var w = new LauncherWorld(e => e.Remove("allassets"),
            ("LoginURL.txt", Encoding.UTF8.GetBytes(server.Url("cfg/ABServerInfo.txt") + "\n")));
        var si = w.Create();
        w.StepUntil(() => si.dialog.isVisable, 20);
        // Let a loop show itself: nothing more may happen without the player.
        for (int i = 0; i < 30; i++) { w.Step(); Thread.Sleep(5); }
        Assert.Equal(2, si.startCount);
        Assert.Equal(2, server.RequestsFor("cfg/ABServerInfo.txt"));
        Assert.Equal(0, si.dialog.waitingCount);

        // The player's answer starts one more round, which again ends in the dialog.
        si.dialog.ok.OnClick.Invoke();
        w.StepUntil(() => si.startCount == 3 && si.dialog.isVisable, 20);
        for (int i = 0; i < 30; i++) { w.Step(); Thread.Sleep(5); }
        Assert.Equal(3, si.startCount);
        Assert.Equal(3, server.RequestsFor("cfg/ABServerInfo.txt"));
    }

    [Theory]
    [InlineData(new byte[] { 0x01, 0x03, (byte)'a', (byte)'b', 0x01 })]
    [InlineData(new byte[] { 0x01, 0xFF, 0xFF, 0xFF, 0xFF, 0x07 })]
    public void A_broken_sprite_index_reaches_the_error_dialog_whose_button_starts_again(byte[] atlasinfo)
    {
        using var w = new LauncherWorld(e => e["atlasinfo"] = atlasinfo, LauncherWorld.NoDownload);
        var si = w.Create();
        w.StepUntil(() => si.dialog.isVisable, 20);
        // A sprite index that cannot be read takes the same way out as a broken bundle: a logged
        // set-up error, then the dialog with the configured text.
        Assert.Equal(ABServerInfo.current.errorContent, si.dialog.content.Content);
        Assert.Contains(w.Log.Errors, e => e.StartsWith("resource set-up error:"));
        si.dialog.ok.OnClick.Invoke();
        w.StepUntil(() => si.startCount == 2 && si.dialog.isVisable, 20);
    }

    [Fact]
    public void A_broken_main_scene_bundle_reaches_the_error_dialog_instead_of_waiting_for_ever()
    {
        byte[] broken = LauncherWorld.BrokenBundle();
        using var w = new LauncherWorld(e =>
        {
            // The keys are copied to a list first, because the loop writes to the dictionary it
            // would be enumerating.
            foreach (var key in e.Keys.Where(k => k.EndsWith("scenes.ab")).ToList()) e[key] = broken;
        }, LauncherWorld.NoDownload);
        var si = w.Create();
        w.StepUntil(() => si.dialog.isVisable, 20);
        Assert.Contains(w.Log.Errors, e => e.StartsWith("resource set-up error:") && e.Contains("main scene"));
        // The failed scene must not stay registered, or a later round could take it for loaded.
        Assert.False(AssetManager.Scenes.ContainsKey(Tarn.StartInit.MainScene));

        si.dialog.ok.OnClick.Invoke();
        w.StepUntil(() => si.startCount == 2 && si.dialog.isVisable, 20);
    }

    [Fact]
    public async Task Metadata_goes_over_in_the_list_order_and_GameBase_loads_before_GameLogic()
    {
        // The image store is static and not emptied by LauncherWorld, so images of an earlier
        // launch would still be found.
        Tarn.StartInit.ClearAssetDatas();
        using var w = new LauncherWorld(null, LauncherWorld.NoDownload);
        var si = w.Create();
        w.Step(2);
        // Two frames are enough to start the loading; its end is awaited directly because it needs
        // no further frames.
        await si.LoadDllTask.WaitAsync(TimeSpan.FromSeconds(20));
        // Cuts the four characters of ".dll", so "StartInit.dll" is expected as "StartInit".
        var expected = Tarn.StartInit.AOTMetaAssemblyNames.Select(n => n[..^4]);
        Assert.Equal(expected, HotUpdateRuntime.HandedOver);
        Assert.Equal(15, Tarn.StartInit.AOTMetaAssemblyNames.Count);
        Assert.Equal("StartInit.dll", Tarn.StartInit.AOTMetaAssemblyNames[14]);
        // Other modules are filtered out, so only the order of these two is fixed here.
        var game = HotUpdateRuntime.Modules.Select(a => a.GetName().Name).Where(n => n is "GameBase" or "GameLogic");
        Assert.Equal(new[] { "GameBase", "GameLogic" }, game);
        Assert.NotEmpty(Tarn.StartInit.GetAssetData("GameLogic.dll"));
    }

    /// <summary>
    /// The test looks for 17 images: 2 game modules and 15 metadata assemblies. StartInit.dll is
    /// last in the list, so leaving it out stores 16. A damaged Common.dll can still be read, so
    /// all 17 are stored and the failure comes only afterwards.
    /// </summary>
    public static TheoryData<string, byte[], int> BrokenImages => new()
    {
        // entry, replacement (null: left out), images stored before the failure
        { "Dll/StartInit.dll.bytes", null, 16 },
        { "Dll/Common.dll.bytes", Encoding.UTF8.GetBytes("MZ but not a module"), 17 },
    };

    [Theory]
    [MemberData(nameof(BrokenImages))]
    public async Task A_failed_module_loading_is_logged_and_offered_again_through_the_dialog(string entry, byte[] replacement, int stored)
    {
        Tarn.StartInit.ClearAssetDatas();
        using var w = new LauncherWorld(e =>
        {
            if (replacement == null) e.Remove(entry);
            else e[entry] = replacement;
        }, LauncherWorld.NoDownload);
        var si = w.Create();
        w.Step(2);
        await si.LoadDllTask.WaitAsync(TimeSpan.FromSeconds(20));
        // A failure at either stage must leave no module loaded.
        Assert.Empty(HotUpdateRuntime.Modules);
        int have = 0;
        // GetAssetData throws for a name that is not stored, so each name is tried and the
        // successes are counted.
        foreach (var n in new[] { "GameBase.dll", "GameLogic.dll" }.Concat(Tarn.StartInit.AOTMetaAssemblyNames))
        {
            try
            {
                Tarn.StartInit.GetAssetData(n);
                have++;
            }
            catch (KeyNotFoundException)
            {
            }
        }
        Assert.Equal(stored, have);
        // With an image missing nothing has been handed over, so the handing over waits until the
        // images are stored.
        if (replacement == null) Assert.Empty(HotUpdateRuntime.HandedOver);
        Assert.Contains(w.Log.Errors, e => e.StartsWith("LoadDll error:"));

        // The failure reaches the main thread and the dialog; its button runs the loading again.
        w.StepUntil(() => si.dialog.isVisable);
        var first = si.LoadDllTask;
        si.dialog.ok.OnClick.Invoke();
        // No frame is stepped between click and check: the button itself must start the new
        // loading.
        Assert.NotSame(first, si.LoadDllTask);
        // The image is still broken, yet the await does not throw, since the task logs its failure
        // and ends normally.
        await si.LoadDllTask.WaitAsync(TimeSpan.FromSeconds(20));
    }

    [Fact]
    public void Game_logic_that_starts_before_the_scene_is_loaded_still_waits_for_it()
    {
        using var w = new LauncherWorld(null, LauncherWorld.NoDownload);
        var si = w.Create();
        w.Step(2);
        Assert.NotEqual("main", Scenes.ActiveScene?.Name);
        // The scene is loaded once the game-logic modules are, which load on a pool thread.
        w.Step();
        // Spins without stepping frames, so the modules finish while the launcher gets no chance
        // to move on to the scene.
        Assert.True(SpinWait.SpinUntil(() => si.LoadDllTask.IsCompleted, TimeSpan.FromSeconds(20)));
        Assert.Null(si.LoadDllTask.Exception);
        // Stands in for game logic that starts early: from now on the launcher no longer pumps the
        // frame lists, and the loop below has to.
        Tarn.StartInit.isInited = true;
        // From here the game logic pumps the frame lists.
        for (int i = 0; i < 30 && Scenes.ActiveScene?.Name != "main"; i++)
        {
            // The launcher must outlive the wait; if it went away at once, nothing would bring the
            // scene up.
            Assert.True(si);
            w.Step();
            TimerMgrObj.Instance.Update();
            TimerMgrObj.Instance.LateUpdate();
        }
        Assert.Equal("main", Scenes.ActiveScene?.Name);
        w.Step(2);
        // Once the main scene is active the launcher's work is over, and its object tests as
        // destroyed.
        Assert.False(si);
    }
}

public sealed class ModuleAddressTests
{
    [Theory]
    [InlineData("/srv/res_pack/", "GameBase.dll", "file:///srv/res_pack/GameBase.dll.bytes")]
    [InlineData("http://127.0.0.1/mo_res/", "notes.txt", "http://127.0.0.1/mo_res/notes.txt")]
    [InlineData("http://127.0.0.1/mo_res/", "Assets/Arts/Levels/main.scene", "http://127.0.0.1/mo_res/Assets/Arts/Levels/main.scene.bytes")]
    public void Web_addresses_of_module_images(string root, string asset, string expected)
    {
        // The root is static, so it is put back afterwards for the other tests.
        string before = Tarn.StartInit.ModuleWebRoot;
        using var engine = new Platform.Headless.HeadlessEngine();
        var si = new SceneObject("probe");
        // Inactive before the launcher is added, so its creation steps do not run and only the
        // address method is used.
        si.SetActive(false);
        var launcher = si.AddComponent<Tarn.StartInit>();
        try
        {
            Tarn.StartInit.ModuleWebRoot = root;
            Assert.Equal(expected, launcher.GetWebRequestPath(asset));
        }
        finally
        {
            Tarn.StartInit.ModuleWebRoot = before;
        }
    }
}
