namespace Tarn;

public abstract partial class WebRequestBase
{
    // Set on the transfer thread when a body grows past the limit; the main thread reports it as the error.
    private volatile string _refusal;

    /// <summary>
    /// The largest body in bytes that a download into memory takes; 0 (the default) for no limit. A larger
    /// announced size ends the download when the headers arrive, a body that grows past it with the fragment that
    /// crosses it; the error then says so. Set it right after the download is made, before its first frame.
    /// </summary>
    public long maxBytes;

    /// <summary>The error of a body refused for its size; null while none was.</summary>
    protected string Refusal => _refusal;

    /// <summary>The error text of a body of <paramref name="length"/> bytes that the limit refuses.</summary>
    public static string TooLargeError(string url, long length, long limit)
        => string.Format("url:{0} answered more than {1} bytes ({2} or more), the limit of this download", url, limit, length);

    /// <summary>False, with the download ended, when a download into memory announces more than <see cref="maxBytes"/>.</summary>
    protected bool AnnouncedWithinLimit(long announced)
    {
        if (downfile != null || maxBytes <= 0 || announced <= maxBytes) return true;
        OnError(TooLargeError(url, announced, maxBytes));
        return false;
    }

    /// <summary>
    /// Whether a body that has grown to <paramref name="length"/> bytes is still within <see cref="maxBytes"/>; when
    /// not, the refusal is noted for the main thread and the transfer is to stop. Called on the transfer thread.
    /// </summary>
    protected bool ReceivedWithinLimit(long length)
    {
        if (maxBytes <= 0 || length <= maxBytes) return true;
        _refusal ??= TooLargeError(url, length, maxBytes);
        return false;
    }
}
