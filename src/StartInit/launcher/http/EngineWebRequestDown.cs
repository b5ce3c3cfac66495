using System.Net;

namespace Tarn;

/// <summary>
/// The second downloader: the engine-style web request with a download handler of its own, over .NET
/// networking. The time-out argument limits the time until the response starts (0: no limit); any
/// download that stalls for 10 seconds, or whose body comes slower than <see cref="HttpClientDown.minimumRate"/>
/// over such a span, ends with "timeout". The rules run on the frame clock.
/// </summary>
public sealed partial class EngineWebRequestDown : WebRequestBase
{
    /// <summary>Seconds without a closed speed window after which a download ends with "timeout".</summary>
    public const float StallSeconds = 10f;

    private static readonly Lazy<HttpClient> s_client = new(() => new HttpClient(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    });

    private volatile bool isDowning;
    private MemoryStream bytes_ms;
    private float last_time;
    // The span over which the body's rate is measured: its start and the bytes there were then.
    private float _rateStart = -1f;
    private long _rateBytes;
    private long total_length;
    private HttpTransfer request;

    public EngineWebRequestDown(string url, int timeout, bool openCrc32) : base(url, timeout, openCrc32)
    {
    }

    /// <summary>The response code of the request, 0 before the response has started.</summary>
    internal int responseCode => request?.Response is { } r ? (int)r.StatusCode : 0;

    protected override void OnBegin(bool isStream, string downfile)
    {
        last_time = Now;
        _rateStart = -1f;
        isDowning = false;
        var handler = new DownloadHandler(this);
        var transfer = new HttpTransfer(s_client.Value, url, bytesDownloaded, handler.ReceiveDataNotice);
        handler.transfer = transfer;
        request = transfer;
        SetWriter(transfer);
        Singleton<XTools.TimerMgrObj>.Instance.AddUpdate(Pump, handler);
    }

    /// <summary>Delivers the engine's notices to the handler on the main thread until the request is gone.</summary>
    private bool Pump(DownloadHandler handler)
    {
        var transfer = handler.transfer;
        if (transfer == null || transfer != request || isDone_) return false;
        try
        {
            return Step(handler, transfer);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            if (transfer == request && !isDone_) OnError(e.Message);
            return false;
        }
    }

    private bool Step(DownloadHandler handler, HttpTransfer transfer)
    {
        var phase = transfer.State;
        if (phase == HttpTransfer.Phase.Sending) return true;
        if (!handler.isReceiveContent && transfer.Response != null)
        {
            handler.ContentLengthNotice(transfer);
            if (request != transfer || isDone_) return false;
        }
        switch (phase)
        {
            case HttpTransfer.Phase.Finished:
                return !handler.CompleteNotice();
            case HttpTransfer.Phase.Error:
            case HttpTransfer.Phase.Aborted:
            case HttpTransfer.Phase.ConnectTimedOut:
                return !isDone;
            default:
                return true;
        }
    }

    /// <summary>The error text the request reports, or null.</summary>
    private string RequestError()
    {
        var transfer = request;
        if (transfer == null) return null;
        return transfer.State switch
        {
            HttpTransfer.Phase.Error or HttpTransfer.Phase.ConnectTimedOut => transfer.Failure?.Message ?? "Request failed",
            HttpTransfer.Phase.Aborted => Refusal ?? "Request aborted",
            _ => null,
        };
    }

    // Bytes that only trickle in keep the speed windows closing: the body must also come at the minimum rate.
    private bool Trickles(float now)
    {
        if (!isDowning) return false;
        long bytes = bytesDownloaded;
        if (_rateStart < 0f)
        {
            _rateStart = now;
            _rateBytes = bytes;
            return false;
        }
        if (now - _rateStart < StallSeconds) return false;
        bool slow = bytes - _rateBytes < HttpClientDown.minimumRate * (now - _rateStart);
        _rateStart = now;
        _rateBytes = bytes;
        return slow;
    }

    protected override bool CheckDone()
    {
        float now = Now;
        if (!isDowning && timeout >= 1 && now - startTime >= timeout)
        {
            OnError("timeout");
            return true;
        }
        if (request == null || IsFinishingFile) return false;
        if (now - last_time >= StallSeconds || Trickles(now))
        {
            OnError("timeout");
            return true;
        }
        var text = RequestError();
        if (text != null)
        {
            isDone_ = true;
            error = text;
            DropMemory();
            OnDispose();
            return true;
        }
        return false;
    }

    protected override void OnError()
    {
        DropMemory();
        var r = request;
        request = null;
        r?.Dispose();
    }

    public override void OnDispose()
    {
        base.OnDispose();
        var r = request;
        request = null;
        r?.Dispose();
        DropMemory();
    }

    private void DropMemory()
    {
        lock (sync)
        {
            bytes_ms?.Dispose();
            bytes_ms = null;
        }
    }
}
