using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Engine;
using Platform.Headless;
using StartInit.Tests.Infrastructure;
using Tarn;
using XTools;

namespace StartInit.Tests.Launcher.Update;

/// <summary>
/// One update test's world: a headless engine with the task thread and the frame lists pumped every
/// frame, a local server on 127.0.0.1, an installed package with a base archive, local storage and the
/// update folder under fresh folders (all deleted at dispose).
/// </summary>
public sealed class UpdateBed : IDisposable
{
    readonly string _previousPackage = App.PackagePath;

    public UpdateBed(string baseVersion = "1.0.0", params string[] baseEntries)
    {
        Root = Path.Combine(Path.GetTempPath(), "update-tests-" + Guid.NewGuid().ToString("N")).Replace('\\', '/') + "/";
        Base = Root + "base/";
        Directory.CreateDirectory(Base);
        Directory.CreateDirectory(Root + "temp/");
        Directory.CreateDirectory(Root + "www/");
        ClearUpdateFolder();
        EngineLog.EchoToConsole = false;
        Engine = new HeadlessEngine();
        Log.Set(Log_);
        if (!Singleton<TimerMgrObj>.IsHas) Singleton<TimerMgrObj>.CreateInstance();
        MagicThread.CreateInstance();
        new SceneObject("pump").AddComponent<FramePump>();
        Server = TestHttpServer.Start(Root + "www");

        ResourcesPack.Release();
        StreamingAssetLoad.Release();
        App.PackagePath = Root + "package.zip";
        ResourcesPack.LocalBaseOverride = Base;
        ResourcesPack.LocalTempOverride = Root + "temp/";
        WritePackage(Entries(baseVersion, baseEntries));
    }

    public string Root { get; }
    public string Base { get; }
    public HeadlessEngine Engine { get; }
    public TestHttpServer Server { get; }
    public ErrorLines Log_ { get; } = new();

    public string PatchArchive => Base + ZipPack.patchname;

    /// <summary>Loads a configuration for program 1.0.0 of channel "android_cn" with these lines.</summary>
    public ABServerInfo Config(string lines, string programVersion = "1.0.0")
    {
        ProgramConfig.ReplaceDefault(new ProgramConfig { version = System.Version.Parse(programVersion), packType = "android_cn" });
        Assert.True(ABServerInfo.Init(Encoding.UTF8.GetBytes("x\n40\n" + lines), 40));
        return ABServerInfo.current;
    }

    /// <summary>The "programs" line with one entry for channel "0".</summary>
    public static string Programs(string version, string url = "pkg", string md5 = "")
        => "programs={\"0\":{\"version\":\"" + version + "\",\"url\":\"" + url + "\",\"text\":\"\",\"md5\":\"" + md5 + "\"}}";

    /// <summary>The "patchs" line of the given patches.</summary>
    public static string Patchs(params (string version, string url, string md5, long size)[] patches)
        => "patchs=[" + string.Join(",", patches.Select(p =>
            "{\"version\":\"" + p.version + "\",\"url\":\"" + p.url + "\",\"md5\":\"" + p.md5 + "\",\"size\":" + p.size + "}")) + "]";

    /// <summary>Serves an archive at path and answers its entry for the "patchs" line.</summary>
    public (string version, string url, string md5, long size) ServePatch(string path, string version, params string[] pairs)
    {
        var bytes = ArchiveBytes(Entries(version, pairs));
        Server.SetFile(path, bytes);
        return (version, Server.Url(path), Md5.MD5Encode(bytes, 0, bytes.Length), bytes.Length);
    }

    public static (string, byte[])[] Entries(string version, params string[] pairs)
    {
        var list = new List<(string, byte[])>();
        if (version != null) list.Add(("resoruce_config", Encoding.UTF8.GetBytes(version + "\n")));
        foreach (var p in pairs)
        {
            int eq = p.IndexOf('=');
            list.Add((p[..eq], Encoding.UTF8.GetBytes(p[(eq + 1)..])));
        }
        return list.ToArray();
    }

    public static byte[] ArchiveBytes((string name, byte[] data)[] entries)
    {
        string file = Path.Combine(Path.GetTempPath(), "archive-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteArchive(file, entries);
            return File.ReadAllBytes(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    public static void WriteArchive(string file, (string name, byte[] data)[] entries)
    {
        var items = entries.Select(e => new KeyValuePair<string, Stream>(e.name, new MemoryStream(e.data))).ToList();
        Archive.Generate(file, items, new byte[64 * 1024]);
    }

    void WritePackage((string name, byte[] data)[] dataAwb)
    {
        string awb = Root + "Data.awb";
        WriteArchive(awb, dataAwb);
        using var zip = ZipFile.Open(App.PackagePath, ZipArchiveMode.Create);
        zip.CreateEntryFromFile(awb, "assets/Data.awb", CompressionLevel.NoCompression);
    }

    public static string Read(string entry)
    {
        using var s = ResourcesPack.FindBaseStream(entry, out _);
        return s == null ? null : new StreamReader(s, Encoding.UTF8).ReadToEnd();
    }

    /// <summary>Steps frames until the condition holds; the wait for the server's and the pool's work is bounded in real time.</summary>
    public bool StepUntil(Func<bool> done, int timeoutMs = 20000)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.ElapsedMilliseconds > timeoutMs) return false;
            Engine.Step();
            if (!done()) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// Plays the launcher's part for a machine until it ends or reaches <paramref name="stop"/>: opens the pack at
    /// the complete-data step and answers every waiting point.
    /// </summary>
    public bool Drive(VersionUpdate vu, VersionUpdate.Step stop = VersionUpdate.Step.Null, int timeoutMs = 20000)
        => StepUntil(() =>
        {
            if (vu.isDone) return true;
            var step = vu.CurrentStep;
            if (stop != VersionUpdate.Step.Null && step == stop) return true;
            if (!vu.isContinue && step is VersionUpdate.Step.DownFullData)
            {
                ResourcesPack.InitUnite();
                vu.isContinue = true;
            }
            else if (!vu.isContinue && step is VersionUpdate.Step.DownPatching or VersionUpdate.Step.ShowProgramUrl)
                vu.isContinue = true;
            return false;
        }, timeoutMs);

    public static string UpdateFolder => Utility.GetUpdateTempPath("");

    /// <summary>Deletes the local package, its patch and version files, the update code and the update folder.</summary>
    public static void RemoveUpdateFiles()
    {
        foreach (var f in new[] { ZipPack.patchname, ZipPack.FullName, ZipPack.FullName + ".version.txt" })
            if (File.Exists(LauncherWorld.Local(f))) File.Delete(LauncherWorld.Local(f));
        foreach (var d in new[] { UpdateConfig.local_update_dll, Utility.GetUpdateTempPath("") })
            if (Directory.Exists(d)) Directory.Delete(d, true);
    }

    /// <summary>Puts a configuration of defaults in force again, so later tests do not see this test's switches.</summary>
    public static void ResetConfig() => ABServerInfo.Init(Encoding.UTF8.GetBytes("x\n40\n"), 40);

    static void ClearUpdateFolder()
    {
        if (Directory.Exists(UpdateFolder)) Directory.Delete(UpdateFolder, true);
    }

    public void Dispose()
    {
        Server.Dispose();
        Engine.Dispose();
        ResourcesPack.Release();
        StreamingAssetLoad.Release();
        ResourcesPack.LocalBaseOverride = null;
        ResourcesPack.LocalTempOverride = null;
        App.PackagePath = _previousPackage;
        HttpFactory.downfile = HttpFactory.DownHttpClient;
        HttpFactory.downbytes = HttpFactory.DownHttpClient;
        Log.Set(new Log.NL());
        ResetConfig();
        try { ClearUpdateFolder(); } catch (IOException) { }
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Pumps the frame lists each frame, as the launcher does.</summary>
    sealed class FramePump : Behaviour
    {
        protected override void OnUpdate() => Singleton<TimerMgrObj>.Instance.Update();

        protected override void OnLateUpdate() => Singleton<TimerMgrObj>.Instance.LateUpdate();
    }
}
