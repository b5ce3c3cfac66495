/*
 * Runs the whole launcher inside a simulated world that advances only when a test steps it. The
 * first class creates the launcher, steps it frame by frame and checks which state has appeared
 * after each step, up to the point where the game logic reports in and the launcher disappears. It
 * also covers a launch screen that is read before the launcher exists. The second class destroys a
 * launcher by hand and checks what goes with its screen. The launcher publishes itself through a
 * static instance, so each world is disposed before another is made.
 */
using System.Text;
using Engine;
using Engine.Runtime;
using Kp;
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Launcher;

public sealed class StartupTests
{
    static (string, byte[]) LoginUrl(string text) => ("LoginURL.txt", Encoding.UTF8.GetBytes(text));

    [Fact]
    public async Task The_package_starts_frame_by_frame_to_the_game_logic_and_the_launcher_goes()
    {
        // With the address text "NO" nothing is downloaded; the launcher logs that value as an
        // error and carries on, which the frame 1 checks rely on.
        using var w = new LauncherWorld(null, LoginUrl("NO"));
        var si = w.Create();
        Assert.Same(si, Tarn.StartInit.instance);
        Assert.NotNull(si.loginSkeleton);
        Assert.Same(si.Transform, si.loginSkeleton.Transform.Parent);
        Assert.Equal("正在进入游戏中", si.enterText.Content);
        Assert.False(si.dialog.isVisable);
        Assert.False(si.slider.SceneObject.ActiveSelf);
        Assert.Equal(60, App.TargetFrameRate);

        // Frame 1: no download, so the routine goes on at once through the update flow to the tips.
        w.Step();
        Assert.True(ResourcesPack.IsVaild);
        Assert.Equal("tip a", si.content);
        Assert.Null(si.LoadDllTask);
        Assert.Empty(ABManager.AssetToAssetBundle);
        Assert.Contains("loginURL == NO", w.Log.Errors);

        // Frame 2: the whole resource start.
        w.Step();
        Assert.NotNull(si.LoadDllTask);
        Assert.NotEmpty(ABManager.AssetToAssetBundle);
        Assert.NotNull(FontLoad.Fonts);
        Assert.NotNull(SpritesLoad.nameToAssetPaths);

        // The modules load in a real task that frame steps do not drive, so it is awaited in
        // wall-clock time and fails after 20 seconds instead of hanging.
        await si.LoadDllTask.WaitAsync(TimeSpan.FromSeconds(20));
        // The order matters here: GameBase has to be listed before GameLogic. Modules without the
        // Game prefix are filtered out.
        Assert.Equal(new[] { "GameBase", "GameLogic" }, HotUpdateRuntime.Modules.Select(a => a.GetName().Name).Where(n => n.StartsWith("Game")));
        Assert.Equal(42, HotUpdateRuntime.FindType("GameBase.Values")!.GetMethod("Answer")!.Invoke(null, null));
        w.StepUntil(() => Scenes.ActiveScene?.Name == "main");
        Assert.Contains(ShaderLoad.Shaders.Keys, k => k == "UI/Sample");

        // Waiting for the game logic: the launcher pumps and stays.
        w.Step(3);
        Assert.True(si);
        LauncherWorld.StartGameLogic();
        Assert.True(Tarn.StartInit.isInited);
        w.Step();
        // The reference itself is still set; the engine object converts to false once it is
        // destroyed.
        Assert.False(si);
        Assert.Null(Tarn.StartInit.instance);
        Assert.DoesNotContain(w.Log.Errors, e => e.Contains("error", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_launch_screen_read_ahead_is_the_one_shown_and_is_taken_once()
    {
        using (var w = new LauncherWorld(null, LoginUrl("NO")))
        {
            // The read has to start before Create, because the launcher builds its screen while it
            // is being created.
            Tarn.StartInit.PrefetchLoginScreen();
            var si = w.Create();
            Assert.NotNull(si.loginSkeleton);
            Assert.Equal("正在进入游戏中", si.enterText.Content);
        }
        // A later launcher reads its own package: nothing of the earlier read is left over.
        using (var w = new LauncherWorld(archive => { }, LoginUrl("NO")))
        {
            var si = w.Create();
            Assert.NotNull(si.loginSkeleton);
            Assert.NotNull(si.text);
        }
    }
}

public sealed class LauncherDestructionTests
{
    [Fact]
    public void Destroying_the_launcher_frees_the_sprites_textures_and_fonts_of_its_screen()
    {
        using var w = new LauncherWorld(null, ("LoginURL.txt", Encoding.UTF8.GetBytes("NO")));
        var si = w.Create();
        var texture = new Texture2D(4, 4);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var font = new Font("launch", null);
        Tarn.StartInit.Find<Image>(si.loginSkeleton, "background").Sprite = sprite;
        si.text.Font = font;
        // Shared by two graphics, destroyed once.
        si.enterText.Font = font;
        // A RawImage refers to its texture directly, with no sprite between, so it checks a
        // separate path of the clean-up.
        var raw = si.loginSkeleton.Transform.GetChild(0).SceneObject.AddComponent<RawImage>();
        var rawTexture = new Texture2D(2, 2);
        raw.Texture = rawTexture;

        EngineObject.Destroy(si.SceneObject);
        w.Step();
        Assert.Null(Tarn.StartInit.instance);
        Assert.False(sprite);
        Assert.False(font);
        Assert.False(rawTexture);
    }
}
