namespace Tarn;

public sealed class HttpClientDown : WebRequestBase
{
    public HttpClientDown(string url, int timeout, bool openCrc32) : base(url, timeout, openCrc32) { }

    protected override bool CheckDone() => true;

    protected override void OnBegin(bool isStream, string downfile)
    {
        error = "not available yet";
        isDone_ = true;
    }
}
