namespace Tarn;

/// <summary>State of a download shared by both downloaders.</summary>
public abstract class WebRequestBase : IHttpDown
{
    protected int timeout;
    protected bool isDone_;
    protected byte[] bytes_;
    protected long speed_;

    protected WebRequestBase(string url, int timeout, bool openCrc32)
    {
        this.url = url;
        this.timeout = timeout;
    }

    public string url { get; protected set; }
    public long size { get; protected set; }
    public long bytesDownloaded { get; protected set; }
    public string error { get; protected set; }
    public bool isDone => isDone_ || CheckDone();
    public byte[] bytes => bytes_;
    public uint crc32 => 0;
    public long speed => speed_;
    public float progress => size == 0 ? 0f : (float)((double)bytesDownloaded / size);

    public void Begin(string downfile)
    {
        OnBegin(!string.IsNullOrEmpty(downfile), downfile);
    }

    protected abstract bool CheckDone();
    protected abstract void OnBegin(bool isStream, string downfile);

    public virtual void OnDispose() { }
}
