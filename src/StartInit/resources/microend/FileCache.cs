using System.Collections;

namespace Tarn;

/// <summary>
/// Keeps a local folder of files in step with a file server that publishes "version.txt" and "filelist.txt"
/// under one address prefix. At start it checks every kept file against the server's list, deletes what is
/// stale and reports every listed file once: as valid locally, or as to be fetched. Main thread only.
/// </summary>
public static class FileCache
{
    public const string filelist = "filelist.txt";
    public const string version = "version.txt";
    public const string current_filelist = "current_filelist.txt";

    public static void FileDelete(string file)
    {
        if (File.Exists(file))
            File.Delete(file);
    }

    /// <summary>
    /// A resumable routine. Fills <paramref name="currentList"/> with the valid cached files and reports each
    /// file of the server's list to <paramref name="onLocalFile"/> or <paramref name="onServerFile"/>; a new
    /// list is fetched only once <paramref name="isCanDowning"/> agrees. When the server cannot be asked (a failed
    /// version check) or its list cannot be had, the stored list serves: its files that are kept whole are reported
    /// as local, the others as to be fetched, and nothing on disk is touched. Without a stored list the valid cached
    /// files alone are reported as local.
    /// </summary>
    public static IEnumerator Init(FileList currentList, string localPath, string serverUrl, Func<bool> isCanDowning,
        Action<string, FileList.Info> onLocalFile, Action<string, FileList.Info> onServerFile)
    {
        try
        {
            Directory.CreateDirectory(localPath);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        Load(currentList, localPath + current_filelist);

        var check = new VersionCheckInfo();
        yield return check.Check(serverUrl, localPath, version, filelist);
        var server = new FileList();
        if (check.server_version == null)
        {
            Log.Error("{0}{1}: no answer, the stored file list serves", serverUrl, version);
            ReportOffline(currentList, server, localPath, onLocalFile, onServerFile);
            yield break;
        }

        bool haveList = check.isSameVersion && TryLoad(server, localPath + filelist);
        if (!haveList)
        {
            while (isCanDowning != null && !isCanDowning())
                yield return null;

            string url = serverUrl + filelist;
            var http = StartInit.DownSmallFile(url, 0);
            while (!http.isDone)
                yield return null;
            if (http.error != null)
            {
                Log.Error("{0} error:{1}", url, http.error);
                ReportOffline(currentList, new FileList(), localPath, onLocalFile, onServerFile);
                yield break;
            }
            try
            {
                server.Init(new MemoryStream(http.bytes ?? Array.Empty<byte>(), false));
            }
            catch (Exception ex)
            {
                Log.Error("{0} error:{1}", url, ex.Message);
                ReportOffline(currentList, new FileList(), localPath, onLocalFile, onServerFile);
                yield break;
            }
            // The list is stored before the version text, so a stored version never describes a list that was
            // not stored.
            if (!Store(localPath + filelist, http.bytes) || !Store(localPath + version, check.http_v.bytes))
            {
                FileDeleteQuietly(localPath + version);
            }
        }

        bool dirty = false;
        currentList.Compare(server,
            (local, remote) =>
            {
                if (!IsSafeName(local.Key))
                    return;
                string file = localPath + local.Key;
                if (local.Value == remote.Value && SizeIs(file, remote.Value.size))
                {
                    onLocalFile(local.Key, local.Value);
                    return;
                }
                currentList.Remove(local.Key);
                FileDeleteQuietly(file);
                onServerFile(local.Key, remote.Value);
                dirty = true;
            },
            local =>
            {
                if (!IsSafeName(local.Key))
                    return;
                currentList.Remove(local.Key);
                FileDeleteQuietly(localPath + local.Key);
                dirty = true;
            },
            remote =>
            {
                if (!IsSafeName(remote.Key))
                    return;
                FileDeleteQuietly(localPath + remote.Key);
                onServerFile(remote.Key, remote.Value);
            });
        if (dirty)
            currentList.Save(localPath + current_filelist);
    }

    // Without the server: the stored server list (or, without one, the cached list itself) says what there is.
    static void ReportOffline(FileList currentList, FileList server, string localPath,
        Action<string, FileList.Info> onLocalFile, Action<string, FileList.Info> onServerFile)
    {
        if (!TryLoad(server, localPath + filelist) || server.fileToCrc32.Count == 0)
            server = currentList;
        foreach (var kv in server.fileToCrc32)
        {
            if (!IsSafeName(kv.Key))
                continue;
            if (currentList.fileToCrc32.TryGetValue(kv.Key, out var kept) && kept == kv.Value && SizeIs(localPath + kv.Key, kv.Value.size))
                onLocalFile(kv.Key, kv.Value);
            else
                onServerFile(kv.Key, kv.Value);
        }
    }

    /// <summary>
    /// Whether an entry name from a file list may be joined to the cache folder: a relative "/" path whose every
    /// segment is a plain file name. Other names are logged and neither reported nor touched on disk.
    /// </summary>
    internal static bool IsSafeName(string name)
    {
        bool safe = EntryName.IsSafe(name);
        if (safe)
        {
            foreach (var segment in name.Split('/'))
            {
                if (!SafeName.IsPlain(segment))
                {
                    safe = false;
                    break;
                }
            }
        }
        if (!safe)
            Log.Error("file:{0} is no safe name!", name);
        return safe;
    }

    // A list that cannot be read keeps the lines read before the bad one; the files it no longer names are
    // then fetched again.
    static void Load(FileList list, string file)
    {
        try
        {
            list.Init(file);
        }
        catch (Exception ex)
        {
            Log.Error("{0} error:{1}", file, ex.Message);
        }
    }

    // A stored server list that cannot be read counts as missing: a fresh one is fetched.
    static bool TryLoad(FileList list, string file)
    {
        try
        {
            list.Init(file);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("{0} error:{1}", file, ex.Message);
            list.fileToCrc32.Clear();
            return false;
        }
    }

    static bool SizeIs(string file, int size)
    {
        try
        {
            var fi = new FileInfo(file);
            return fi.Exists && fi.Length == size;
        }
        catch (Exception)
        {
            return false;
        }
    }

    // Written beside the target and moved over it, so a failed write leaves the old copy whole.
    static bool Store(string file, byte[] bytes)
    {
        string temp = file + ".tmp";
        try
        {
            File.WriteAllBytes(temp, bytes ?? Array.Empty<byte>());
            File.Move(temp, file, true);
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            FileDeleteQuietly(temp);
            return false;
        }
    }

    static void FileDeleteQuietly(string file)
    {
        try
        {
            FileDelete(file);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
