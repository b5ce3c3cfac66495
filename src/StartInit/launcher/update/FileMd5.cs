namespace Tarn;

/// <summary>
/// The MD5 of a file computed on a pool thread, so that checking a large download never stalls a frame.
/// Poll <see cref="isDone"/>; <see cref="md5"/> is null when the file is missing or cannot be read (logged).
/// </summary>
internal sealed class FileMd5
{
    volatile bool _isDone;
    volatile string _md5;

    FileMd5() { }

    public bool isDone => _isDone;

    public string md5 => _md5;

    /// <summary>
    /// The MD5 of a finished download: the value hashed while its bytes arrived when there is one (see
    /// <see cref="Watch"/>), else computed from the file on a pool thread.
    /// </summary>
    public static FileMd5 Of(IHttpDown http, string file)
    {
        string streamed = (http as WebRequestBase)?.StreamedMd5;
        if (streamed == null) return Start(file);
        var op = new FileMd5 { _md5 = streamed };
        op._isDone = true;
        return op;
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
            o._isDone = true;
        }, (op, file));
        return op;
    }
}
