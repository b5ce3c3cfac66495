using XTools;

namespace Tarn;

/// <summary>
/// Makes every HTTP download of the system. The two hooks are replaceable; loading a server
/// configuration that asks for the engine's requests switches both to <see cref="DownEngine(string, string, int, bool)"/>.
/// </summary>
public static class HttpFactory
{
    /// <summary>Download into a file: (address, local file, time-out in seconds, CRC wanted).</summary>
    public static Func<string, string, int, bool, IHttpDown> downfile = DownHttpClient;

    /// <summary>Download into memory: (address, time-out in seconds, CRC wanted).</summary>
    public static Func<string, int, bool, IHttpDown> downbytes = DownHttpClient;

    public static IHttpDown Down(string url, string downfile, int timeout, bool openCrc32)
        => HttpFactory.downfile(url, downfile, timeout, openCrc32);

    public static IHttpDown Down(string url, int timeout, bool openCrc32)
        => downbytes(url, timeout, openCrc32);

    public static IHttpDown DownHttpClient(string url, string downfile, int timeout, bool openCrc32)
    {
        var http = new HttpClientDown(url, timeout, openCrc32);
        http.Begin(downfile);
        return http;
    }

    public static IHttpDown DownHttpClient(string url, int timeout, bool openCrc32)
    {
        var http = new HttpClientDown(url, timeout, openCrc32);
        http.Begin(null);
        return http;
    }

    public static IHttpDown DownEngine(string url, string downfile, int timeout, bool openCrc32)
    {
        var http = new EngineWebRequestDown(url, timeout, openCrc32);
        http.Begin(downfile);
        return http;
    }

    public static IHttpDown DownEngine(string url, int timeout, bool openCrc32)
    {
        var http = new EngineWebRequestDown(url, timeout, openCrc32);
        http.Begin(null);
        return http;
    }

    /// <summary>
    /// Calls <paramref name="onend"/> on the main thread from the update list once <paramref name="http"/>
    /// is done: with its bytes on success, with null on failure.
    /// </summary>
    public static void OnHttpDownEnd(IHttpDown http, Action<byte[]> onend)
    {
        Singleton<TimerMgrObj>.Instance.AddUpdate(() =>
        {
            if (!http.isDone) return true;
            onend?.Invoke(http.error == null ? http.bytes : null);
            return false;
        });
    }
}
