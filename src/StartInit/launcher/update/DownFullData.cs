using System.Collections;
using Tarn;
using XTools;

/// <summary>
/// The complete-data download: fetches the small version file beside the archive, compares its MD5 with
/// the local copy's, downloads the archive when it is missing or different (resuming, retrying every two
/// seconds), checks its MD5 off the main thread and installs it with its version file. Everything that
/// involves the player and the choice of downloader is left to the subclass.
/// </summary>
public abstract partial class DownFullData
{
    protected string server_url;
    protected string server_version_url;
    protected string local_data;
    protected string local_version;

    protected DownFullData(string server_url, string server_version_url, string local_data, string local_version)
    {
        this.server_url = server_url;
        this.server_version_url = server_version_url;
        this.local_data = local_data;
        this.local_version = local_version;
    }

    /// <summary>The server's archive differs from the local copy: onGoTo(true) downloads it, false stops.</summary>
    protected abstract void OnNewData(Action<bool> onGoTo);

    /// <summary>The version file could not be fetched (or is not valid): onRepate(true) asks again, false stops.</summary>
    protected abstract void OnServerNoData(Action<bool> onRepate);

    /// <summary>The download does not have the announced MD5; it was thrown away and the procedure stopped.</summary>
    protected abstract void OnMd5CheckError(string localmd5, string servermd5);

    /// <summary>Called once per frame while the archive downloads.</summary>
    protected abstract void OnDownDataing(IHttpDown http);

    /// <summary>A download attempt failed; the procedure tries again by itself after a growing delay
    /// (<see cref="DownloadRetry"/>).</summary>
    protected abstract void OnDownDataError(IHttpDown http);

    /// <summary>
    /// <see cref="DownloadRetry.Attempts"/> attempts in a row failed: the procedure waits until
    /// <paramref name="retry"/> is called (the answer of the player) for the next series. By default it goes on at once.
    /// </summary>
    protected virtual void OnDownDataFailedAgain(IHttpDown http, Action retry) => retry();

    /// <summary>The local copy is current; the procedure has ended.</summary>
    protected abstract void OnCurrentIsNew();

    /// <summary>A download of url into memory when dst is null or empty, else into the file dst.</summary>
    protected abstract IHttpDown CreateHttpDown(string url, string dst);

    /// <summary>The new archive and its version file are installed; the procedure has ended.</summary>
    protected abstract void OnEnd();

    /// <summary>A clock in seconds, for the retry delay.</summary>
    protected abstract double GetCurrentTime();

    /// <summary>
    /// Installing the checked archive failed (a file could not be moved or written); the procedure has
    /// ended and the download is kept for the next run. Logged here; the subclass decides what follows.
    /// </summary>
    protected virtual void OnInstallError(string message)
    {
    }

    /// <summary>The procedure; run it as a routine of its own.</summary>
    public IEnumerator Start()
    {
        var current = GetCurrentVersion();
        VersionInfo server;
        while (true)
        {
            server = new VersionInfo();
            var down = DownVersionFile(server);
            while (down.MoveNext()) yield return down.Current;
            if (server.text != null && server.IsValid) break;
            if (server.text != null)
                Log.Error("url:{0} version:{1} 资源版本文件格式错误!", server_version_url, server.text);

            bool answered = false, again = false;
            OnServerNoData(b =>
            {
                again = b;
                answered = true;
            });
            while (!answered) yield return null;
            if (!again) yield break;
        }

        if (current != null && current.md5 == server.md5)
        {
            OnCurrentIsNew();
            yield break;
        }

        if (current != null)
        {
            bool answered = false, go = false;
            OnNewData(b =>
            {
                go = b;
                answered = true;
            });
            while (!answered) yield return null;
            if (!go) yield break;
        }

        string temp = Utility.GetUpdateTempPath(server.md5);
        var http = FileMd5.Watch(CreateHttpDown(server_url, temp));
        int failures = 0;
        while (true)
        {
            while (!http.isDone)
            {
                OnDownDataing(http);
                yield return null;
            }
            if (http.error == null) break;
            OnDownDataError(http);
            // A few attempts with growing delays (each resumes the part already there), then the player's say.
            failures++;
            if (DownloadRetry.MustAsk(failures))
            {
                bool retry = false;
                OnDownDataFailedAgain(http, () => retry = true);
                while (!retry) yield return null;
                failures = 0;
            }
            else
            {
                double failed = GetCurrentTime();
                while (GetCurrentTime() < failed + DownloadRetry.Delay(failures)) yield return null;
            }
            http = FileMd5.Watch(CreateHttpDown(server_url, temp));
        }

        var md5 = FileMd5.Of(http, temp);
        while (!md5.isDone) yield return null;
        if (!string.Equals(md5.md5, server.md5, StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                Utility.DeleteFolder(Utility.GetUpdateTempPath(""));
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
            OnMd5CheckError(md5.md5, server.md5);
            yield break;
        }

        string failure = Install(temp, server.text);
        if (failure != null)
        {
            OnInstallError(failure);
            yield break;
        }
        OnEnd();
    }

    /// <summary>
    /// Replaces the archive and then writes the version file. The old version file goes first, so an install
    /// cut short leaves an archive without a version file, which counts as missing. Null on success.
    /// </summary>
    string Install(string temp, string text)
    {
        try
        {
            if (File.Exists(local_version)) File.Delete(local_version);
            CreateFolderOf(local_data);
            File.Move(temp, local_data, true);
            try
            {
                Utility.DeleteFolder(Utility.GetUpdateTempPath(""));
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
            CreateFolderOf(local_version);
            File.WriteAllText(local_version, text);
            return null;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            Log.Error("安装资源包失败! file:{0} error:{1}", local_data, ex.Message);
            return ex.Message;
        }
    }

    /// <summary>Fetches the version file into info; info stays empty when that fails.</summary>
    public IEnumerator DownVersionFile(VersionInfo info)
    {
        var hd = CreateHttpDown(server_version_url, null);
        while (!hd.isDone) yield return null;
        if (hd.error != null)
        {
            Log.Error("url:{0} error:{1}下载资源版本文件失败!", server_version_url, hd.error);
            yield break;
        }
        info.LoadByBytes(hd.bytes);
    }

    /// <summary>The local version; null unless both the version file and the archive exist.</summary>
    public VersionInfo GetCurrentVersion()
    {
        if (!File.Exists(local_version) || !File.Exists(local_data))
            return null;
        try
        {
            var info = new VersionInfo();
            info.LoadByFile(local_version);
            return info.IsValid ? info : null;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return null;
        }
    }

    static void CreateFolderOf(string path)
    {
        int i = path.LastIndexOf('/');
        if (i > 0) Directory.CreateDirectory(path.Substring(0, i));
    }
}
