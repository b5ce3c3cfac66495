using System.Diagnostics;
using Platform.Headless;
using StartInit.Tests.Infrastructure;
using Tarn;
using XTools;

namespace StartInit.Tests.Launcher.Http;

/// <summary>
/// What a download test needs: a fresh temporary folder, a live local server, the frame lists with a
/// stepped clock (time moves only through <see cref="Advance"/>), and the log lines of the test.
/// </summary>
public sealed class HttpTestBed : IDisposable
{
    private readonly ErrorLines _log = new();
    private readonly HeadlessEngine _engine;

    public HttpTestBed()
    {
        Dir = Path.Combine(Path.GetTempPath(), "downloads-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');
        Directory.CreateDirectory(Dir + "/www");
        Server = TestHttpServer.Start(Dir + "/www");
        _engine = new HeadlessEngine();
        FreshFrameLists();
        Log.Set(_log);
        Frame();
    }

    public string Dir { get; }

    public TestHttpServer Server { get; }

    /// <summary>Error and exception lines logged so far, formatted.</summary>
    public IReadOnlyList<string> Errors => _log.Lines;

    /// <summary>A local file path under the test's folder, with "/" separators.</summary>
    public string Local(string name) => Dir + "/local/" + name;

    public static byte[] Content(int length, int seed)
    {
        var data = new byte[length];
        new Random(seed).NextBytes(data);
        return data;
    }

    /// <summary>One frame: the update list runs with the clock as it stands.</summary>
    public void Frame() => Singleton<TimerMgrObj>.Instance.Update();

    /// <summary>Moves the stepped clock on; the next frame sees the new time.</summary>
    public void Advance(double seconds) => _engine.Clock.Advance(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds; the wait for the server's I/O is bounded in real time.</summary>
    public bool RunUntil(Func<bool> done, int timeoutMs = 15000)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            Frame();
            if (done()) return true;
            if (sw.ElapsedMilliseconds > timeoutMs) return false;
            Thread.Sleep(1);
        }
    }

    public void RunUntilDone(IHttpDown http)
        => Assert.True(RunUntil(() => http.isDone), "download did not end: " + http.url);

    // Runs that an earlier test left on the frame lists must not reach this test, nor this test's the next one.
    private static void FreshFrameLists()
    {
        Singleton<TimerMgrObj>.ReleaseInstance();
        Singleton<TimerMgrObj>.CreateInstance();
    }

    public void Dispose()
    {
        Server.Dispose();
        FreshFrameLists();
        _engine.Dispose();
        HttpFactory.downfile = HttpFactory.DownHttpClient;
        HttpFactory.downbytes = HttpFactory.DownHttpClient;
        HttpClientDown.processingTimeout = 60f;
        Log.Set(new Log.NL());
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }
}
