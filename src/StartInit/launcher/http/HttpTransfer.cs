using System.Buffers;
using System.IO.Compression;
using System.Net.Http.Headers;

namespace Tarn;

/// <summary>
/// One GET request on a thread-pool task. It stops after the headers until the main thread has looked
/// at them (<see cref="Proceed"/>), then streams the body to its sink in fragments on the pool thread.
/// The main thread polls <see cref="State"/>; the transfer never touches a handle's state except
/// through the sink, which the handle guards itself.
/// </summary>
internal sealed class HttpTransfer
{
    internal enum Phase
    {
        Sending,
        Headers,
        Streaming,
        Finished,
        Error,
        Aborted,
        ConnectTimedOut,
    }

    /// <summary>Size of the body fragments handed to the sink.</summary>
    internal const int FragmentSize = 512 * 1024;

    private readonly CancellationTokenSource _cts = new();
    private readonly TaskCompletionSource<bool> _go = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<HttpTransfer, ReadOnlyMemory<byte>, bool> _sink;
    private volatile Phase _phase;
    private long _activity;
    private volatile bool _settling;

    internal HttpTransfer(HttpClient client, string url, long rangeFrom, Func<HttpTransfer, ReadOnlyMemory<byte>, bool> sink)
    {
        _sink = sink;
        Request = new HttpRequestMessage(HttpMethod.Get, new Uri(url, UriKind.Absolute));
        if (rangeFrom > 0) Request.Headers.Range = new RangeHeaderValue(rangeFrom, null);
        RangeFrom = rangeFrom;
        _ = RunAsync(client);
    }

    internal HttpRequestMessage Request { get; }

    internal long RangeFrom { get; }

    internal Phase State => _phase;

    /// <summary>The response, from <see cref="Phase.Headers"/> on (null after a failure before headers).</summary>
    internal HttpResponseMessage Response { get; private set; }

    /// <summary>The failure of <see cref="Phase.Error"/> or <see cref="Phase.ConnectTimedOut"/>.</summary>
    internal Exception Failure { get; private set; }

    /// <summary>The body of a reply that was not streamed to the sink (an error page), as text.</summary>
    internal string BodyText { get; private set; }

    /// <summary>True when the content is gzip- or deflate-encoded and is decoded on the way.</summary>
    internal bool Decoding { get; private set; }

    /// <summary>Grows with every fragment; the main thread reads it to tell a stall.</summary>
    internal long Activity => Interlocked.Read(ref _activity);

    private long _received;

    /// <summary>Body bytes received so far; the main thread reads it to tell a transfer that only trickles.</summary>
    internal long Received => Interlocked.Read(ref _received);

    /// <summary>The main thread's answer to the headers: stream the body into the sink, or drop it.</summary>
    internal void Proceed(bool streamBody) => _go.TrySetResult(streamBody);

    /// <summary>Stops the transfer; the sink is not called after the current fragment.</summary>
    internal void Abort()
    {
        _go.TrySetResult(false);
        try
        {
            _cts.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task RunAsync(HttpClient client)
    {
        await Task.Yield();
        var ct = _cts.Token;
        byte[] buffer = null, spare = null;
        // the read into the spare buffer that runs while the sink takes the last fragment
        ValueTask<int> next = default;
        bool reading = false;
        try
        {
            var response = await client.SendAsync(Request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            Response = response;
            var encoding = response.Content.Headers.ContentEncoding;
            Decoding = encoding.Contains("gzip", StringComparer.OrdinalIgnoreCase)
                || encoding.Contains("deflate", StringComparer.OrdinalIgnoreCase);
            _phase = Phase.Headers;
            bool stream = await _go.Task.ConfigureAwait(false);
            if (!stream)
            {
                if (!ct.IsCancellationRequested && !response.IsSuccessStatusCode)
                    BodyText = await ReadTextAsync(response, ct).ConfigureAwait(false);
                _phase = ct.IsCancellationRequested ? Phase.Aborted : Phase.Finished;
                return;
            }
            _phase = Phase.Streaming;
            using var body = await OpenBodyAsync(response, ct).ConfigureAwait(false);
            buffer = ArrayPool<byte>.Shared.Rent(FragmentSize);
            spare = ArrayPool<byte>.Shared.Rent(FragmentSize);
            try
            {
                int n = await body.ReadAsync(buffer.AsMemory(0, FragmentSize), ct).ConfigureAwait(false);
                while (n > 0)
                {
                    // The next fragment comes in while the sink writes this one.
                    next = body.ReadAsync(spare.AsMemory(0, FragmentSize), ct);
                    reading = true;
                    if (ct.IsCancellationRequested || !_sink(this, buffer.AsMemory(0, n)))
                    {
                        _phase = Phase.Aborted;
                        return;
                    }
                    Interlocked.Add(ref _received, n);
                    Interlocked.Increment(ref _activity);
                    reading = false;
                    n = await next.ConfigureAwait(false);
                    (buffer, spare) = (spare, buffer);
                }
            }
            finally
            {
                // no read may still fill a buffer once it is back in the pool
                if (reading) await SettleAsync(next).ConfigureAwait(false);
            }
            _phase = Phase.Finished;
        }
        catch (Exception e) when (ct.IsCancellationRequested && !_settling)
        {
            Failure = e;
            _phase = Phase.Aborted;
        }
        catch (Exception e) when (IsConnectTimeout(e))
        {
            Failure = e;
            _phase = Phase.ConnectTimedOut;
        }
        catch (Exception e)
        {
            Failure = e;
            _phase = Phase.Error;
        }
        finally
        {
            if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
            if (spare != null) ArrayPool<byte>.Shared.Return(spare);
        }
    }

    // Stops a read that is no longer wanted and waits for it to let go of its buffer. A failure of the sink
    // that led here stays the transfer's error rather than becoming an abort.
    private async ValueTask SettleAsync(ValueTask<int> read)
    {
        _settling = true;
        try
        {
            _cts.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
        try
        {
            await read.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // the transfer has already ended for another reason
        }
    }

    /// <summary>Releases the request and response once the main thread is done with them.</summary>
    internal void Dispose()
    {
        Abort();
        Response?.Dispose();
        Request.Dispose();
    }

    private async Task<Stream> OpenBodyAsync(HttpResponseMessage response, CancellationToken ct)
    {
        var raw = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        if (!Decoding) return raw;
        var encoding = response.Content.Headers.ContentEncoding;
        return encoding.Contains("gzip", StringComparer.OrdinalIgnoreCase)
            ? new GZipStream(raw, CompressionMode.Decompress)
            : new ZLibStream(raw, CompressionMode.Decompress);
    }

    private static async Task<string> ReadTextAsync(HttpResponseMessage response, CancellationToken ct)
    {
        // an error page is read for its message only; a huge one is cut
        const int Limit = 64 * 1024;
        using var s = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new byte[Limit];
        int total = 0, n;
        while (total < Limit && (n = await s.ReadAsync(buffer.AsMemory(total), ct).ConfigureAwait(false)) > 0) total += n;
        return System.Text.Encoding.UTF8.GetString(buffer, 0, total);
    }

    private static bool IsConnectTimeout(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
            if (x is TimeoutException) return true;
        return false;
    }
}
