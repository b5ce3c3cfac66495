using System.Collections.Concurrent;
using System.Net;

namespace Tarn;

/// <summary>
/// The default downloader, over <see cref="HttpClient"/>: one request per handle, the body of a download
/// into a file streamed straight into the file, a range request when a partial file is resumed.
/// The connect time-out is the time-out argument with a floor of 5 seconds; a request that gets no
/// headers, or fewer body bytes than <see cref="minimumRate"/> per second over <see cref="processingTimeout"/>
/// seconds, ends with "Processing the request Timed Out!".
/// </summary>
public sealed partial class HttpClientDown : WebRequestBase
{
    /// <summary>Seconds without headers or body bytes after which a request is given up (the client's own limit).</summary>
    public static float processingTimeout = 60f;

    /// <summary>Seconds without headers or body bytes after which this request is given up; <see cref="processingTimeout"/> unless set.</summary>
    public float requestTimeout = processingTimeout;

    /// <summary>Body bytes per second below which a transfer counts as stalled over <see cref="processingTimeout"/> (1024).</summary>
    public static float minimumRate = 1024f;

    private static readonly ConcurrentDictionary<int, HttpClient> s_clients = new();

    private HttpTransfer request;
    private float lastTime;
    private long last_size;
    private MemoryStream _body;
    private bool _headersHandled;
    private long _lastActivity;
    private float _lastActivityTime;
    // The window over which the rate is measured: its start and the bytes received then.
    private float _windowStart = -1f;
    private long _windowReceived;

    public HttpClientDown(string url, int timeout, bool openCrc32) : base(url, timeout, openCrc32)
    {
    }

    /// <summary>The connect time-out that a time-out argument gives: the argument in seconds, at least 5.</summary>
    public static TimeSpan ConnectTimeoutFor(int timeout) => TimeSpan.FromSeconds(timeout > 5 ? timeout : 5);

    internal static HttpClient ClientFor(int timeout)
    {
        int seconds = (int)ConnectTimeoutFor(timeout).TotalSeconds;
        return s_clients.GetOrAdd(seconds, static s => new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(s),
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        });
    }

    protected override void OnBegin(bool isStream, string downfile)
    {
        long from = isStream ? bytesDownloaded : 0;
        // The first speed sample counts from this request's start, not from the program's.
        lastTime = Now;
        last_size = bytesDownloaded;
        _headersHandled = false;
        _lastActivity = 0;
        _lastActivityTime = Now;
        _windowStart = -1f;
        if (!isStream) _body = new MemoryStream();
        var transfer = new HttpTransfer(ClientFor(timeout), url, from, isStream ? OnDataDownloaded : OnBytesReceived);
        request = transfer;
        SetWriter(transfer);
        Singleton<XTools.TimerMgrObj>.Instance.AddUpdate(Poll, transfer);
    }

    /// <summary>Runs on the main thread from the update list until the transfer has been dealt with.</summary>
    private bool Poll(HttpTransfer transfer)
    {
        if (transfer != request) return false;
        try
        {
            return Step(transfer);
        }
        catch (Exception e)
        {
            // a local failure (side file, restart) ends the handle instead of leaving it running for ever
            Log.Exception(e);
            if (transfer == request && !isDone_) OnError(e.Message);
            return false;
        }
    }

    private bool Step(HttpTransfer transfer)
    {
        var phase = transfer.State;
        if (phase == HttpTransfer.Phase.Sending)
            return !CheckStall(transfer);
        if (!_headersHandled && transfer.Response != null)
        {
            _headersHandled = true;
            _lastActivityTime = Now;
            OnHeadersReceived(transfer, transfer.Response);
            if (transfer != request) return false;
            phase = transfer.State;
        }
        switch (phase)
        {
            case HttpTransfer.Phase.Headers:
            case HttpTransfer.Phase.Streaming:
                return !CheckStall(transfer);
            default:
                if (downfile != null) return OnStreamRequest(transfer, phase);
                OnFinishedByBytes(transfer, phase);
                return false;
        }
    }

    /// <summary>True when the request has ended with the processing time-out.</summary>
    private bool CheckStall(HttpTransfer transfer)
    {
        long activity = transfer.Activity;
        float now = Now;
        bool stalled = false;
        if (activity != _lastActivity)
        {
            _lastActivity = activity;
            _lastActivityTime = now;
        }
        else if (now - _lastActivityTime >= requestTimeout)
        {
            stalled = true;
        }
        // Bytes that only trickle in keep the activity going: the body must also come at the minimum rate.
        if (!stalled && transfer.State == HttpTransfer.Phase.Streaming)
        {
            long received = transfer.Received;
            if (_windowStart < 0f)
            {
                _windowStart = now;
                _windowReceived = received;
            }
            else if (now - _windowStart >= processingTimeout)
            {
                stalled = received - _windowReceived < minimumRate * (now - _windowStart);
                _windowStart = now;
                _windowReceived = received;
            }
        }
        if (!stalled) return false;
        OnError("Processing the request Timed Out!");
        return true;
    }

    protected override bool CheckDone()
    {
        if (request != null) return false;
        OnError("request == null");
        return true;
    }

    protected override void OnError()
    {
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
        _body = null;
    }
}
