using Engine;
using Engine.Runtime;
using Kp.UI.State;
using Platform.Headless;
using Player.Tests.Infrastructure;
using Tarn;
using XTools;

namespace Player.Tests;

/// <summary>
/// The built sample package started in this process on the headless engine: the launch scene, the launcher's
/// start-up to the game logic's start, and what the game logic does afterwards.
/// </summary>
public sealed class SampleGameTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sample-game-").FullName;
    private readonly HeadlessEngine _engine = new();

    public SampleGameTests()
    {
        App.PersistentDataPath = Directory.CreateDirectory(Path.Combine(_dir, "persistent")).FullName;
        App.TemporaryCachePath = Directory.CreateDirectory(Path.Combine(_dir, "cache")).FullName;
        App.PackagePath = Path.Combine(Path.GetDirectoryName(PlayerProcess.PlayerDll)!, "package.zip");
    }

    public void Dispose()
    {
        _engine.Dispose();
        App.ResetPaths();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
            // The file logger may still hold its file for a moment.
        }
    }

    /// <summary>The game logic's entry object, restored onto its host component of the main scene.</summary>
    private static object FindEntry()
        => EngineObject.FindObjectsOfType<qon.ILComponent>().Select(c => c.refType?.Instance)
            .FirstOrDefault(o => o?.GetType().FullName == "GameLogic.GameMain")!;

    [Fact]
    public void TheSamplePackageStartsTheGameLogicAndTheLauncherGoes()
    {
        Assert.True(File.Exists(App.PackagePath), "the player's build wrote the package: " + App.PackagePath);
        var launcher = LaunchScene.Create();
        Assert.NotNull(launcher.GetComponent<Kp.UI.GraphicRaycaster>());

        // The launch screen and its dialog come from the package's "login.prefab".
        Assert.NotNull(launcher.loginSkeleton);
        Assert.Equal("正在进入游戏中", launcher.enterText.Content);
        Assert.False(launcher.dialog.isVisable);
        CheckDialogStates(launcher.dialog);

        // The modules load on a pool thread beside the frames, which the fake clock runs as fast as it can.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!(StartInit.isInited && StartInit.instance == null) && DateTime.UtcNow < deadline)
            _engine.Step();
        Assert.True(StartInit.isInited && StartInit.instance == null, "the game logic set isInited and the launcher destroyed itself");
        Assert.Equal(Program.MainSceneName, Scenes.ActiveScene.Name);
        Assert.Contains(HotUpdateRuntime.Modules, m => m.GetName().Name == "GameLogic");
        Assert.Equal(17, StartInit.AOTMetaAssemblyNames.Count + 2);

        var entry = FindEntry();
        Assert.NotNull(entry);
        // The module's own types came from the bytes of the pack, not from a file beside the player.
        Assert.IsType<HotUpdateContext>(System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(entry.GetType().Assembly));
        // Its stored fields came from the scene's data, the picture through the scene's object list.
        Assert.Equal("主界面", entry.GetType().GetField("title")!.GetValue(entry));
        Assert.Equal("main_bg", ((Texture2D)entry.GetType().GetField("background")!.GetValue(entry)!).Name);
        var version = (Text)entry.GetType().GetProperty("VersionText")!.GetValue(entry)!;
        Assert.Equal("v1.0.0  res 1.0.0.1", version.Content);
        var path = (List<(int x, int y)>)entry.GetType().GetProperty("Path")!.GetValue(entry)!;
        Assert.Equal((0, 0), path[0]);
        Assert.Equal((11, 7), path[^1]);
        // No game server configured: nothing is contacted and the main screen says so.
        var network = entry.GetType().GetProperty("Network")!.GetValue(entry)!;
        Assert.Equal("offline", ((Text)network.GetType().GetProperty("StatusText")!.GetValue(network)!).Content);

        // After the start the game logic pumps the frame lists, once per frame.
        int calls = 0;
        TimerMgrObj.Instance.AddUpdate(() => { calls++; return true; });
        _engine.Step(3);
        Assert.Equal(3, calls);

        // The skeleton of the template "skeletons/hero" waves, frame after frame.
        var skeleton = (SkeletonGraphic)entry.GetType().GetProperty("Skeleton")!.GetValue(entry)!;
        var poses = new HashSet<string>();
        for (int i = 0; i < 60; i++, _engine.Step()) poses.Add(skeleton.CurrentSprite?.Name ?? "none");
        Assert.Equal(("hero", "wave"), (skeleton.SkeletonData?.Name, skeleton.GetCurrent(0)?.Animation));
        Assert.Superset(new HashSet<string> { "wave_1", "wave_2", "wave_3", "wave_4" }, poses);
        Assert.Contains(_engine.Renderer.LastFrame, c => c.Texture == skeleton.CurrentSprite!.Texture);

        CheckConsole();
        CheckMaskedRowsTakeNoInput();
    }

    // The main screen's canvas carries the framework's raycaster, so the rows of the first tab's list that its soft
    // mask hides (below the viewport, y 24 to 142 in samples/GameLogic/TabDemo.cs) take no pointer input: a drag
    // there leaves the list, one inside it scrolls the list.
    private void CheckMaskedRowsTakeNoInput()
    {
        var screen = SceneObject.Find("MainScreen")!;
Assert.NotNull(screen.GetComponent<Kp.UI.GraphicRaycaster>());
        var content = (RectTransform)screen.GetComponentsInChildren<ScrollRect>().Single(s => s.SceneObject.ActiveInHierarchy).Content!;
        float Drag(float y)
        {
            _engine.Input.MoveMouse(1000f, y);
            _engine.Step();
            _engine.Input.PressMouse();
            _engine.Step();
            for (int i = 1; i <= 6; i++)
            {
                _engine.Input.MoveMouse(1000f, y + i * 10f);
                _engine.Step();
            }
            float moved = content.AnchoredPosition.y;
            _engine.Input.ReleaseMouse();
            _engine.Step();
            return moved;
        }
        float before = content.AnchoredPosition.y;
        Assert.Equal(before, Drag(10f));
        Assert.True(Drag(60f) > before + 20f, "a drag inside the list scrolls it");
        Assert.Empty(screen.GetComponents<Engine.EventSystems.GraphicRaycaster>());
    }

    // F1 makes the on-screen console, which gets the frame rate once a second; its key list shows it.
    private void CheckConsole()
    {
        Assert.False(ConsoleSelf.isCreate);
        _engine.Input.PressKey(KeyCode.F1);
        _engine.Step();
        _engine.Input.ReleaseKey(KeyCode.F1);
        Assert.True(ConsoleSelf.GetEnabled());
        _engine.Step(90);
        _engine.Click(930 + 75, 720 - 70);
        _engine.Step();
        Assert.Contains(_engine.Renderer.LastFrame, c => c.Text != null && c.Text.StartsWith("FPS:"));
        _engine.Input.PressKey(KeyCode.F1);
        _engine.Step();
        _engine.Input.ReleaseKey(KeyCode.F1);
        Assert.False(ConsoleSelf.GetEnabled());
        ConsoleSelf.ReleaseInstance();
    }

    // State 0 shows one button in the middle, state 1 both buttons side by side.
    private static void CheckDialogStates(StartInit.Dialog dialog)
    {
        dialog.Show("t", "约#B12 MB,#n点击更新", "ok", "cancel", () => { }, () => { });
        Assert.True(dialog.isVisable);
        // The question's codes become styling in the rich text, not characters.
        var content = Assert.IsType<QON.SymbolText>(dialog.content);
        content.UpdateByDirty();
        Assert.Equal(new[] { "约", "12 MB,", "点击更新" }, content.Nodes.Select(n => ((QON.TextNode)n).d_text));
        Assert.Equal(1, dialog.sr.CurrentState);
        Assert.True(dialog.cannel.SceneObject.ActiveSelf);
        Assert.Equal(80f, ((RectTransform)dialog.ok.Transform).AnchoredPosition.x);
        Assert.Equal("cancel", dialog.cannelText.Content);
        dialog.Hide();

        dialog.Show("t", "c", "ok", () => { });
        Assert.Equal(0, dialog.sr.CurrentState);
        Assert.False(dialog.cannel.SceneObject.ActiveSelf);
        Assert.Equal(200f, ((RectTransform)dialog.ok.Transform).AnchoredPosition.x);
        dialog.Hide();
        Assert.False(dialog.isVisable);
    }
}
