namespace Tarn;

/// <summary>
/// The MD5 of a file computed on a pool thread, so that checking a large download never stalls a frame.
/// Poll <see cref="isDone"/>; <see cref="md5"/> is null when the file is missing or cannot be read (logged).
/// </summary>
internal sealed class FileMd5
{
    readonly object _gate = new();
    volatile bool _isDone;
    volatile string _md5;
    // A download whose hash of its last bytes was still running when the value was asked for.
    WebRequestBase _hashing;
    string _file;

    FileMd5() { }

    /// <summary>Polled once per frame; true once <see cref="md5"/> holds the answer.</summary>
    public bool isDone
    {
        get
        {
            if (_isDone) return true;
            var http = _hashing;
            if (http == null || http.IsHashing) return false;
            _hashing = null;
            TakeStreamed(this, http, _file);
            return _isDone;
        }
    }

    public string md5 => _md5;

    /// <summary>
    /// Blocks the calling thread until <see cref="isDone"/>: for a pool thread that waits for the verdict (a
    /// frame polls <see cref="isDone"/> instead). The same caller as the polls, never beside them.
    /// </summary>
    public void Wait()
    {
        _hashing?.WaitForHash();
        if (isDone) return;
        lock (_gate)
        {
            while (!_isDone) Monitor.Wait(_gate);
        }
    }

    /// <summary>
    /// The MD5 of a finished download: the value hashed while its bytes arrived when there is one (see
    /// <see cref="Watch"/>), else computed from the file on a pool thread.
    /// </summary>
    public static FileMd5 Of(IHttpDown http, string file)
    {
        var op = new FileMd5();
        if (http is WebRequestBase { IsHashing: true } web)
        {
            // the hash trails the transfer: the frames poll until it has caught up
            op._hashing = web;
            op._file = file;
            return op;
        }
        TakeStreamed(op, http as WebRequestBase, file);
        return op;
    }

    static void TakeStreamed(FileMd5 op, WebRequestBase http, string file)
    {
        string streamed = http?.StreamedMd5;
        if (streamed == null)
        {
            Hash(op, file);
            return;
        }
        op._md5 = streamed;
        op.Done();
    }

    /// <summary>Asks a download just made to hash its file as the bytes arrive.</summary>
    public static IHttpDown Watch(IHttpDown http)
    {
        (http as WebRequestBase)?.HashWhileDownloading();
        return http;
    }

    public static FileMd5 Start(string file)
    {
        var op = new FileMd5();
        Hash(op, file);
        return op;
    }

    static void Hash(FileMd5 op, string file)
    {
        ThreadPool.QueueUserWorkItem(static state =>
        {
            var (o, f) = ((FileMd5, string))state;
            try
            {
                o._md5 = Md5.GetFileMd5(f);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
            o.Done();
        }, (op, file));
    }

    void Done()
    {
        lock (_gate)
        {
            _isDone = true;
            Monitor.PulseAll(_gate);
        }
    }
}
