using Engine;
using Engine.Runtime;
using Kp;
using Platform.Headless;
using StartInit.Tests.Infrastructure;
using Tarn;
using XTools;

namespace StartInit.Tests.Launcher;

/// <summary>
/// A headless launch: the package of <see cref="LauncherPackage"/> installed, local storage cleared of the launcher's
/// files, and a launcher made on its scene object by <see cref="Create"/>. Frames are stepped with the engine; the
/// launcher itself pumps the frame lists until the game logic has started.
/// </summary>
public sealed class LauncherWorld : IDisposable
{
    public readonly HeadlessEngine Engine = new();
    public readonly TempFolder Dir = new();
    public LogCapture Log;
    public Tarn.StartInit Launcher;
    readonly string _previousPackage = App.PackagePath;

    /// <summary>A login address of "NO": the launcher downloads nothing.</summary>
    public static readonly (string, byte[]) NoDownload = ("LoginURL.txt", System.Text.Encoding.UTF8.GetBytes("NO"));

    public static string Local(string name) => ResourcesPath.LocalBasePath + name;

    /// <summary>A 40-byte bundle whose one entry claims 2 GiB.</summary>
    public static byte[] BrokenBundle()
    {
        var broken = new byte[40];
        "VBDL"u8.CopyTo(broken);
        broken[4] = 1;
        broken[8] = 1;
        broken[9] = 1;
        broken[10] = (byte)'a';
        broken[11] = 11;
        broken[12] = 20;
        broken[16] = 0xFF; broken[17] = 0xFF; broken[18] = 0xFF; broken[19] = 0x7F;
        return broken;
    }

    public LauncherWorld(Action<Dictionary<string, byte[]>> editArchive = null, params (string name, byte[] data)[] files)
    {
        EngineLog.EchoToConsole = false;
        Reset();
        App.PackagePath = Dir.File("package.zip");
        LauncherPackage.Write(App.PackagePath, editArchive, files);
    }

    static void Reset()
    {
        // Runs an earlier launch left on the frame lists (a bundle load due next frame, a scene poll) must not land
        // in this launch's fresh index and records; the launcher makes new lists at creation.
        // A download still running ends with the launch, as in a player that quits.
        WebRequestBase.DisposeAllFileDownloads();
        if (Singleton<TimerMgrObj>.IsHas) Singleton<TimerMgrObj>.ReleaseInstance();
        Tarn.StartInit.isInited = false;
        HotUpdateRuntime.Reset();
        AssetBundle.UnloadAllAssetBundles(true);
        AssetManager.ResetState();
        AssetManager.isMicroend = false;
        MicroendPack.ForgetNetCheck();
        ResourcesPack.Release();
        StreamingAssetLoad.Release();
        SpritesLoad.nameToAssetPaths = null;
        SpritesLoad.lang_asset = null;
        CartoonLoad.Cartoons = null;
        CartoonLoad.Alls = null;
        foreach (var f in new[] { "LoginURL.txt", "ABServerInfo.txt", GameSetting.xmlName })
            if (File.Exists(Local(f))) File.Delete(Local(f));
    }

    /// <summary>Makes the launch scene's object with the launcher; the creation steps run inside.</summary>
    public Tarn.StartInit Create()
    {
        var go = new SceneObject("StartInit");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(1280, 720);
        Launcher = go.AddComponent<Tarn.StartInit>();
        // The launcher installed the file logger; the test reads the lines itself.
        Log = new LogCapture();
        return Launcher;
    }

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Steps frames until the condition holds; downloads run on real time, so up to 10 seconds.</summary>
    public int StepUntil(Func<bool> done, int seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        int frames = 0;
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("not done after " + frames + " frames");
            Engine.Step();
            frames++;
            if (frames > 200) Thread.Sleep(1);
        }
        return frames;
    }

    /// <summary>What the sample's bootstrap does once the modules are loaded: runs the game logic's entry.</summary>
    public static void StartGameLogic()
        => HotUpdateRuntime.FindType(LauncherPackage.EntryType)!.GetMethod("Start")!.Invoke(null, null);

    public void Dispose()
    {
        try
        {
            Launcher?.LoadDllTask?.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
        }
        Log?.Dispose();
        Engine.Dispose();
        Reset();
        App.PackagePath = _previousPackage;
        Tarn.StartInit.instance = null;
        Dir.Dispose();
    }
}
