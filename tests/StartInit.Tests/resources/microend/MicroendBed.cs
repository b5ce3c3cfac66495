using System.Collections;
using System.Diagnostics;
using System.IO.Hashing;
using System.Text;
using Engine;
using Platform.Headless;
using StartInit.Tests.Infrastructure;
using Tarn;
using XTools;

namespace StartInit.Tests.Resources.Microend;

/// <summary>
/// A micro-client file server on 127.0.0.1 (files, "filelist.txt", "version.txt" in memory), a local cache
/// folder, routines run by a scene object, and frames: engine tick (routines), update list, late-update list.
/// </summary>
public sealed class MicroendBed : IDisposable
{
    public readonly HeadlessEngine Engine = new();
    public readonly TestHttpServer Server = TestHttpServer.Start();
    public readonly LogCapture Log = new();
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "microend-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');
    private readonly Host _host;

    private sealed class Host : Behaviour { }

    public MicroendBed()
    {
        Directory.CreateDirectory(Dir);
        if (!Singleton<TimerMgrObj>.IsHas) Singleton<TimerMgrObj>.CreateInstance();
        ClearUpdateTemp();
        _host = new SceneObject("microend-host").AddComponent<Host>();
    }

    /// <summary>The cache folder, ending in "/".</summary>
    public string Local => Dir + "/local/";

    /// <summary>The server root, ending in "/".</summary>
    public string Root => Server.Url("m/");

    /// <summary>Serves <paramref name="files"/> under "m/" with their file list and the version text.</summary>
    public void Publish(string versionText, params (string Name, byte[] Data)[] files)
    {
        var list = new StringBuilder();
        foreach (var (name, data) in files)
        {
            Server.SetFile("m/" + name, data);
            list.Append(name).Append('\t').Append(data.Length).Append('\t').Append(Crc(data)).Append('\n');
        }
        Server.SetFile("m/filelist.txt", Encoding.UTF8.GetBytes(list.ToString()));
        Server.SetFile("m/version.txt", Encoding.UTF8.GetBytes(versionText));
    }

    public static uint Crc(byte[] data) => Crc32.HashToUInt32(data);

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    public Routine Start(IEnumerator routine) => _host.StartRoutine(routine);

    public void Frame()
    {
        Engine.Step();
        TimerMgrObj.Instance.Update();
        TimerMgrObj.Instance.LateUpdate();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the server's I/O is waited for in real time, bounded.</summary>
    public void RunUntil(Func<bool> done, int timeoutMs = 15000)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(sw.ElapsedMilliseconds < timeoutMs, "not done in time");
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for a while of real time, for checks that something does not happen.</summary>
    public void RunFor(int ms)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < ms)
        {
            Frame();
            Thread.Sleep(1);
        }
    }

    public static void ClearUpdateTemp()
    {
        string temp = Utility.GetUpdateTempPath("");
        if (Directory.Exists(temp)) Directory.Delete(temp, true);
    }

    public void Dispose()
    {
        Server.Dispose();
        Engine.Dispose();
        MicroendPack.ForgetNetCheck();
        HttpFactory.downfile = HttpFactory.DownHttpClient;
        HttpFactory.downbytes = HttpFactory.DownHttpClient;
        Log.Dispose();
        ClearUpdateTemp();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
