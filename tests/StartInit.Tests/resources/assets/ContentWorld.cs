using ContentTool;
using Engine;
using Platform.Headless;
using Tarn;
using XTools;

namespace StartInit.Tests.Resources.Assets;

/// <summary>
/// A headless world over the sample content: builds samples/TestContent with the content tool into a temporary
/// pack folder (plus a font bundle and a bundle of many small texts), opens it as the resource pack, and steps
/// frames (engine tick, then the update list).
/// </summary>
public sealed class ContentWorld : IDisposable
{
    public readonly HeadlessEngine Engine = new();
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
    public readonly TextLog Log = new();
    public string PackDir => Path.Combine(Dir, "pack") + "/";

    public const int ManyTexts = 40;

    public ContentWorld(Action<string> editSource = null)
    {
        global::Log.Set(Log);
        FreshFrameLists();
        AssetManager.ResetState();
        AssetManager.isMicroend = false;
        Kp.SpritesLoad.nameToAssetPaths = null;
        Kp.SpritesLoad.lang_asset = null;
        Kp.CartoonLoad.Cartoons = null;
        Kp.CartoonLoad.Alls = null;

        foreach (var (name, bytes) in editSource == null ? s_default ??= Build(Dir, null) : Build(Dir, editSource))
        {
            string file = Path.Combine(PackDir, name);
            Directory.CreateDirectory(Path.GetDirectoryName(file));
            File.WriteAllBytes(file, bytes);
        }
        ResourcesPack.InitExterPath(PackDir);
        ABManager.Initialize();
    }

    // The sample content built once per process; a test that edits the source builds its own.
    private static List<KeyValuePair<string, byte[]>> s_default;

    private static List<KeyValuePair<string, byte[]>> Build(string dir, Action<string> editSource)
    {
        string src = Path.Combine(dir, "src");
        Copy(Path.Combine(RepoRoot(), "samples", "TestContent"), src);
        string fonts = Path.Combine(src, "Assets/Arts/UIData/Fonts");
        Directory.CreateDirectory(fonts);
        var ttf = File.ReadAllBytes(Path.Combine(RepoRoot(), "samples", "fonts", "WenQuanYiMicroHei.ttf"));
        File.WriteAllBytes(Path.Combine(fonts, "Main.TTF"), ttf);
        File.WriteAllBytes(Path.Combine(fonts, "Second.ttf"), ttf);
        string many = Path.Combine(src, "Assets/Tarn/many");
        Directory.CreateDirectory(many);
        for (int i = 0; i < ManyTexts; i++) File.WriteAllText(Path.Combine(many, $"t{i:00}.txt"), "text " + i);
        File.AppendAllText(Path.Combine(src, "content.txt"), "bundle fonts.ab\n  add Assets/Arts/UIData/Fonts\nbundle many.ab\n  add Assets/Tarn/many\n");
        editSource?.Invoke(src);
        var entries = new ContentBuilder(src).Build();
        Directory.Delete(src, true);
        return entries;
    }

    public static string ManyPath(int i) => $"Assets/Tarn/many/t{i:00}.txt";

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
            TimerMgrObj.Instance.Update();
        }
    }

    /// <summary>Steps until the condition holds (at most 20 frames).</summary>
    public int StepUntil(Func<bool> done)
    {
        for (int i = 0; i < 20; i++)
        {
            if (done()) return i;
            Step();
        }
        throw new TimeoutException("not done after 20 frames");
    }

    // Runs that an earlier test left on the frame lists (a bundle load due on the next frame, say) must not
    // reach this world's fresh index and records, nor this world's the next test.
    private static void FreshFrameLists()
    {
        TimerMgrObj.ReleaseInstance();
        TimerMgrObj.CreateInstance();
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        AssetManager.ResetState();
        FreshFrameLists();
        ResourcesPack.Release();
        global::Log.Set(null);
        Engine.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }

    public static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Client.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new DirectoryNotFoundException("repository root");
    }

    private static void Copy(string from, string to)
    {
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string dst = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dst));
            File.Copy(f, dst);
        }
    }
}
