using XTools;

namespace Tarn;

public partial class MicroendPack
{
    const int Retries = 3;

    /// <summary>Cleared by <see cref="OnNetSucce"/>; for the game logic's own use.</summary>
    public static bool s_gui_show;

    static List<Action> onNetSucce = new List<Action>();

    // One download per entry: a second request for a file that is still coming waits for the same download,
    // so two downloads never write one temporary file.
    readonly Dictionary<string, Downing> _downs = new Dictionary<string, Downing>(StringComparer.Ordinal);

    sealed class Downing
    {
        public string file;
        public string url;
        public string temp;
        public Res res;
        public IHttpDown http;
        public int retry;
        // Real time before which the next attempt does not start (a growing delay after each failure).
        public float retryAt;
        public readonly List<Action<string, int, int>> ends = new List<Action<string, int, int>>(1);
    }

    /// <summary>
    /// Delivers (path, offset, length) of an entry: at once for a missing entry (null, 0, 0) and for one that is
    /// local; for an entry still on the server after its download, from the late-update list. A download is
    /// retried three times, each after a growing delay (<see cref="DownloadRetry"/>), then waits for
    /// <see cref="OnNetSucce"/>.
    /// </summary>
    public void Find(string file, Action<string, int, int> onloadEnd)
    {
        if (!ResList.TryGetValue(file, out var res))
        {
            onloadEnd(null, 0, 0);
            return;
        }
        if (res.type != Type.Server)
        {
            string path = Find(file, out int offset, out int lenght);
            onloadEnd(path, offset, lenght);
            return;
        }
        if (_downs.TryGetValue(file, out var running))
        {
            running.ends.Add(onloadEnd);
            return;
        }

        var d = new Downing
        {
            file = file,
            url = serverRoot + EscapePath(file),
            temp = Utility.GetUpdateTempPath(file + ".downing"),
            res = res,
        };
        d.ends.Add(onloadEnd);
        _downs.Add(file, d);
        downing_count += 1;
        d.http = CreateHttpDown(d.url, d.temp, 0, 0);
        TimerMgrObj.Instance.AddLateUpdate(Poll, d);
    }

    /// <summary>A download into <paramref name="downfile"/> with the CRC-32 computed; <paramref name="size"/> is not used.</summary>
    public IHttpDown CreateHttpDown(string url, string downfile, int size, int timeout)
        => HttpFactory.Down(url, downfile, timeout, true);

    public static void BeginNetCheck(Action netsucce) => onNetSucce.Add(netsucce);

    /// <summary>Whether a download has given up until <see cref="OnNetSucce"/> is called.</summary>
    public static bool isWaitingNet => onNetSucce.Count > 0;

    /// <summary>Forgets the downloads waiting for the network (tests start each world without them).</summary>
    internal static void ForgetNetCheck() => onNetSucce = new List<Action>();

    /// <summary>The network works again: every download waiting for it starts again.</summary>
    public static void OnNetSucce()
    {
        s_gui_show = false;
        var actions = onNetSucce;
        onNetSucce = new List<Action>();
        foreach (var action in actions)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    bool Poll(Downing d)
    {
        if (d.retry < 0)
            return true;
        if (d.http == null)
        {
            if (Engine.Time.RealtimeSinceStartup < d.retryAt)
                return true;
            d.http = CreateHttpDown(d.url, d.temp, 0, 0);
        }
        var http = d.http;
        downSpeed = (int)Math.Min(int.MaxValue, http.speed);
        if (!http.isDone)
            return true;

        string error = http.error ?? Verify(d);
        if (error == null)
            error = Install(d);
        if (error == null)
        {
            Finish(d);
            return false;
        }

        if (d.retry < Retries)
        {
            d.retry += 1;
            d.http = null;
            d.retryAt = Engine.Time.RealtimeSinceStartup + DownloadRetry.Delay(d.retry);
            return true;
        }
        Log.Error("url:{0} error:{1}", d.url, error);
        d.retry = -1;
        BeginNetCheck(() =>
        {
            d.retry = 0;
            d.http = CreateHttpDown(d.url, d.temp, 0, 0);
        });
        return true;
    }

    // A body that is not the listed file (short, or changed on the server) is never taken as complete: it is
    // thrown away so that the next attempt starts from zero.
    string Verify(Downing d)
    {
        var http = d.http;
        var info = d.res.info;
        string error = null;
        try
        {
            http.OnDispose();
            long length = File.Exists(d.temp) ? new FileInfo(d.temp).Length : -1;
            if (length != info.size)
                error = string.Format("size error! {0}->{1}", info.size, length);
            else if (http.crc32 != info.crc32)
                error = string.Format("crc32 error! {0}->{1}", info.crc32, http.crc32);
            if (error != null)
            {
                DeleteQuietly(d.temp);
                DeleteQuietly(d.temp + WebRequestBase.SizeSuffix);
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            error = ex.Message;
        }
        return error;
    }

    // A file that could not be moved into place stays on the server side; the attempt counts as failed.
    string Install(Downing d)
    {
        string target = localRoot + d.file;
        try
        {
            int slash = target.LastIndexOf('/');
            if (slash > 0)
                Directory.CreateDirectory(target.Substring(0, slash));
            File.Move(d.temp, target, true);
            DeleteQuietly(d.temp + WebRequestBase.SizeSuffix);
            return null;
        }
        catch (Exception ex)
        {
            Log.Error("File.Move({0},{1}) error!", d.temp, target);
            Log.Exception(ex);
            return ex.Message;
        }
    }

    void Finish(Downing d)
    {
        downing_count -= 1;
        _downs.Remove(d.file);
        d.res.type = Type.Local;
        currentList ??= new FileList();
        currentList.fileToCrc32[d.file] = d.res.info;
        if (downing_count == 0)
            currentList.Save(localRoot + FileCache.current_filelist);
        string target = localRoot + d.file;
        int size = d.res.info.size;
        foreach (var end in d.ends)
        {
            try
            {
                end(target, 0, size);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    static void DeleteQuietly(string file)
    {
        try
        {
            if (File.Exists(file))
                File.Delete(file);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    // Entry names become address paths: each segment is escaped, so a "#" or "?" in a name stays part of it.
    static string EscapePath(string name)
    {
        var parts = name.Split('/');
        for (int i = 0; i < parts.Length; i++)
            parts[i] = Uri.EscapeDataString(parts[i]);
        return string.Join("/", parts);
    }
}
