using System.Buffers;
using System.Globalization;
using System.IO.Hashing;

namespace Tarn;

public abstract partial class WebRequestBase
{
    private const int CrcPiece = 1024 * 1024;

    // Local files that a live handle writes: a second download of the same file is refused.
    private static readonly Dictionary<string, WebRequestBase> s_claims = new(StringComparer.Ordinal);

    /// <summary>
    /// Prepares the local file and starts the request. A null or empty <paramref name="downfile"/> means
    /// a download into memory. A complete file (no side file) ends at once without a request.
    /// </summary>
    public void Begin(string downfile)
    {
        bytesDownloaded = 0;
        fs = null;
        startTime = Now;
        if (string.IsNullOrEmpty(downfile))
        {
            StartRequest(false, null);
            return;
        }

        try
        {
            if (!Claim(downfile))
            {
                error = "file is already being downloaded: " + downfile;
                Log.Error("url:{0} error:{1}", url, error);
                isDone_ = true;
                return;
            }

            if (File.Exists(downfile) && Crc32Check(crc, downfile))
            {
                temp_size = ReadTempSize(downfile);
                if (temp_size == -1)
                {
                    size = bytesDownloaded = new FileInfo(downfile).Length;
                    isDone_ = true;
                    ReleaseClaim();
                    return;
                }
                if (temp_size > 0)
                {
                    var f = OpenShared(downfile, FileMode.OpenOrCreate);
                    long length = f.Length;
                    if (length == temp_size)
                    {
                        f.Dispose();
                        DeleteTempSize(downfile);
                        size = bytesDownloaded = length;
                        isDone_ = true;
                        ReleaseClaim();
                        return;
                    }
                    if (length < temp_size)
                    {
                        f.Seek(0, SeekOrigin.End);
                        fs = f;
                        bytesDownloaded = length;
                    }
                    else
                    {
                        // longer than the announced total: not a prefix of that file
                        f.Dispose();
                        temp_size = 0;
                    }
                }
                if (temp_size == 0)
                {
                    // the total was unknown: such a partial file cannot be resumed
                    temp_size = -1;
                    StartFresh(downfile);
                }
            }
            else
            {
                temp_size = -1;
                StartFresh(downfile);
            }
            this.downfile = downfile;
        }
        catch (Exception e)
        {
            error = e.Message;
            isDone_ = true;
            CloseQuietly();
            ReleaseClaim();
            Log.Exception(e);
            return;
        }

        StartRequest(true, downfile);
    }

    private void StartRequest(bool isStream, string file)
    {
        try
        {
            OnBegin(isStream, file);
        }
        catch (Exception e)
        {
            Log.Error("url:{0} error!", url);
            error = e.Message;
            isDone_ = true;
            CloseQuietly();
            ReleaseClaim();
            Log.Exception(e);
        }
    }

    /// <summary>
    /// An empty file for a download from byte 0. The side file "0" is written before the file exists, so
    /// that a file without side file is only ever a complete one, even when the process dies right here.
    /// </summary>
    private void StartFresh(string file)
    {
        WriteTempSize(file, 0);
        // A new file rather than a truncated one: the large sequential write that follows is much faster
        // into a fresh file on some file systems (download benchmark).
        if (File.Exists(file)) File.Delete(file);
        CreateFolderOf(file);
        fs = OpenShared(file, FileMode.CreateNew);
        crc?.Reset();
        lock (sync) RestartHash();
        bytesDownloaded = 0;
    }

    /// <summary>
    /// Called when the response announces the total size. Answers false when the file on the server is not
    /// the one that was partly downloaded: the download has then been restarted from byte 0.
    /// </summary>
    protected bool CheckFirstSize(long fileSize)
    {
        size = fileSize;
        if (downfile == null) return true;
        if (temp_size == -1)
        {
            lock (sync) crc?.Reset();
            WriteTempSize(downfile, size);
            return true;
        }
        if (temp_size != size)
        {
            Restart();
            return false;
        }
        return true;
    }

    /// <summary>Throws the partial file away and begins again from byte 0 with a new request.</summary>
    protected void Restart()
    {
        var file = downfile;
        CloseFile();
        lock (sync)
        {
            crc?.Reset();
            RestartHash();
        }
        DeleteTempSize(file);
        if (File.Exists(file)) File.Delete(file);
        error = null;
        bytesDownloaded = 0;
        size = 0;
        isDone_ = false;
        OnDispose();
        Begin(file);
    }

    /// <summary>
    /// The server sent the whole file to a range request: the partial file is emptied and the body
    /// written from byte 0, so that nothing is appended twice.
    /// </summary>
    protected void RestartInPlace()
    {
        lock (sync)
        {
            if (fs != null)
            {
                fs.SetLength(0);
                fs.Position = 0;
            }
            crc?.Reset();
            RestartHash();
            bytesDownloaded = 0;
        }
        temp_size = -1;
    }

    /// <summary>The failure path: the handle ends with <paramref name="error"/>; a non-empty partial file stays for a resume.</summary>
    protected void OnError(string error)
    {
        this.error = error;
        Log.Error("url:{0} error:{1}", url, error);
        isDone_ = true;
        try
        {
            FileStream f;
            lock (sync)
            {
                f = fs;
                fs = null;
            }
            if (f != null)
            {
                long length = f.Length;
                string name = downfile ?? f.Name;
                f.Dispose();
                if (length == 0)
                {
                    File.Delete(name);
                    DeleteTempSize(name);
                }
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        OnError();
        ReleaseClaim();
    }

    /// <summary>
    /// The number in the side file of <paramref name="downfile"/>; -1 when there is no side file.
    /// A side file that does not hold a non-negative number is deleted and 0 (total unknown) answered,
    /// so that its file is downloaded again rather than taken as complete.
    /// </summary>
    public static long ReadTempSize(string downfile)
    {
        if (string.IsNullOrEmpty(downfile)) return -1;
        var side = downfile + SizeSuffix;
        if (!File.Exists(side)) return -1;
        string text;
        try
        {
            text = File.ReadAllText(side);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 0;
        }
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) && n >= 0) return n;
        try
        {
            File.Delete(side);
        }
        catch
        {
            // a side file that cannot be deleted is read as unknown again next time
        }
        return 0;
    }

    /// <summary>Writes the decimal text of <paramref name="size"/> as the whole side file, replacing it in one step.</summary>
    public static void WriteTempSize(string downfile, long size)
    {
        if (string.IsNullOrEmpty(downfile)) return;
        CreateFolderOf(downfile);
        var side = downfile + SizeSuffix;
        var temp = side + ".tmp";
        File.WriteAllText(temp, size.ToString(CultureInfo.InvariantCulture));
        File.Move(temp, side, true);
    }

    public static void DeleteTempSize(string downfile)
    {
        if (string.IsNullOrEmpty(downfile)) return;
        try
        {
            var side = downfile + SizeSuffix;
            if (File.Exists(side)) File.Delete(side);
        }
        catch
        {
            // ignored, as a side file left behind only causes a download again
        }
    }

    /// <summary>
    /// Feeds the whole existing file into <paramref name="crc"/> in pieces of 1 MiB; true at once without
    /// an accumulator. A file that cannot be read is logged and deleted, and false answered.
    /// </summary>
    public static bool Crc32Check(Crc32 crc, string downfile)
    {
        if (crc == null) return true;
        var buffer = ArrayPool<byte>.Shared.Rent(CrcPiece);
        try
        {
            crc.Reset();
            using var f = new FileStream(downfile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 0, FileOptions.SequentialScan);
            int n;
            while ((n = f.Read(buffer, 0, CrcPiece)) > 0) crc.Append(buffer.AsSpan(0, n));
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            crc.Reset();
            try
            {
                File.Delete(downfile);
            }
            catch (Exception e2)
            {
                Log.Exception(e2);
            }
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static FileStream OpenShared(string file, FileMode mode)
        => new(file, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 0);

    private static void CreateFolderOf(string file)
    {
        int i = file.LastIndexOf('/');
        if (i > 0) Directory.CreateDirectory(file[..i]);
    }

    private bool Claim(string file)
    {
        var key = Path.GetFullPath(file);
        lock (s_claims)
        {
            if (s_claims.TryGetValue(key, out var owner) && owner != this) return false;
            s_claims[key] = this;
            _claimed = key;
            return true;
        }
    }

    private void ReleaseClaim()
    {
        lock (s_claims)
        {
            if (_claimed == null) return;
            if (s_claims.TryGetValue(_claimed, out var owner) && owner == this) s_claims.Remove(_claimed);
            _claimed = null;
        }
    }

    /// <summary>
    /// Ends every live download into a file as a quitting process would: its file is closed where it stands (a
    /// partial file keeps its side file for a resume) and no further fragment reaches it. For test worlds.
    /// </summary>
    internal static void DisposeAllFileDownloads()
    {
        WebRequestBase[] live;
        lock (s_claims) live = s_claims.Values.ToArray();
        foreach (var http in live)
        {
            try
            {
                http.OnDispose();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void CloseQuietly()
    {
        try
        {
            CloseFile();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
