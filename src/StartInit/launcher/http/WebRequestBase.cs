using System.IO.Hashing;
using XTools;

namespace Tarn;

/// <summary>
/// State of a download shared by both downloaders: resuming a download into a file with the help of
/// the side file (the file's name plus "_size_", holding the expected total size while the file is
/// incomplete), the optional running CRC-32, progress and the failure path.
/// </summary>
/// <remarks>
/// Body fragments are written by the transfer thread under <see cref="sync"/>; everything else
/// (headers, completion, failures, restarts) runs on the main thread from the frame lists.
/// Closing <see cref="fs"/> under the same lock is what guarantees that no fragment of an ended
/// transfer reaches the file afterwards.
/// </remarks>
public abstract partial class WebRequestBase : IHttpDown
{
    /// <summary>Suffix of the side file that holds the expected total size of an incomplete download.</summary>
    public const string SizeSuffix = "_size_";

    protected int timeout;
    protected Crc32 crc;
    protected long speed_;
    protected byte[] bytes_;
    protected volatile bool isDone_;
    protected FileStream fs;
    protected float startTime;
    protected long temp_size = -1;
    protected string downfile;

    /// <summary>Guards <see cref="fs"/>, <see cref="crc"/> and the byte count against the transfer thread.</summary>
    protected readonly object sync = new();

    private long _bytesDownloaded;
    private object _writer;
    private string _claimed;

    protected WebRequestBase(string url, int timeout, bool openCrc32)
    {
        this.url = url;
        this.timeout = timeout;
        if (openCrc32) crc = new Crc32();
    }

    ~WebRequestBase()
    {
        try
        {
            OnDispose();
        }
        catch
        {
            // nothing can be reported from the finaliser thread
        }
    }

    public string url { get; protected set; }

    public long size { get; protected set; }

    public long bytesDownloaded
    {
        get => Volatile.Read(ref _bytesDownloaded);
        protected set => Volatile.Write(ref _bytesDownloaded, value);
    }

    public string error { get; protected set; }

    public bool isDone => isDone_ || CheckDone();

    public byte[] bytes => bytes_;

    public uint crc32
    {
        get
        {
            if (crc == null) return 0;
            lock (sync) return crc.GetCurrentHashAsUInt32();
        }
    }

    public long speed => Volatile.Read(ref speed_);

    public float progress
    {
        get
        {
            long total = size;
            return total == 0 ? 0f : (float)((double)bytesDownloaded / total);
        }
    }

    /// <summary>Asked by <see cref="isDone"/> while the download has not ended.</summary>
    protected abstract bool CheckDone();

    /// <summary>Starts the request; <paramref name="downfile"/> is null for a download into memory.</summary>
    protected abstract void OnBegin(bool isStream, string downfile);

    /// <summary>Releases the request after a failure.</summary>
    protected abstract void OnError();

    /// <summary>Closes the local file; each downloader adds the release of its request.</summary>
    public virtual void OnDispose()
    {
        CloseFile();
        ReleaseClaim();
    }

    /// <summary>Seconds of real time since start-up, as the frame lists last stored it.</summary>
    protected static float Now => TimerMgrObj.realtimeSinceStartup;

    /// <summary>Closes and clears <see cref="fs"/> under the lock; no fragment is written after this.</summary>
    protected void CloseFile()
    {
        FileStream f;
        lock (sync)
        {
            f = fs;
            fs = null;
            _writer = null;
        }
        if (f != null)
        {
            f.Flush();
            f.Dispose();
        }
    }

    /// <summary>Makes <paramref name="writer"/> the only source whose fragments reach the file from now on.</summary>
    protected void SetWriter(object writer)
    {
        lock (sync) _writer = writer;
    }

    /// <summary>
    /// Appends one fragment of the body to the file and the CRC. Called on the transfer thread;
    /// answers false when the handle no longer writes (ended, restarted or disposed) or when
    /// <paramref name="writer"/> is not the current request.
    /// </summary>
    protected bool WriteFragment(object writer, ReadOnlySpan<byte> data)
    {
        lock (sync)
        {
            if (fs == null || writer != _writer) return false;
            fs.Write(data);
            crc?.Append(data);
            HashFragment(data);
            bytesDownloaded += data.Length;
            return true;
        }
    }
}
