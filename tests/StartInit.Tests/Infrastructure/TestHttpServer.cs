/*
 * Runs a loopback web server whose replies can be made to fail in controlled ways, for testing
 * download code. Each request is recorded, takes at most one queued fault, and is then answered
 * from the in-memory table or the root folder, with byte ranges honoured. HandleAsync decides
 * status, range and headers, and CopyBodyAsync sends the body with its pauses, stalls and cuts.
 * Tests run beside the handlers, so the shared state is held in concurrent collections,
 * interlocked fields or under a lock. Stalled replies wait until ReleaseStalls, a client
 * disconnect or Dispose.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace StartInit.Tests.Infrastructure;

/// <summary>
/// A real HTTP server on 127.0.0.1 with a port picked by the system. It serves files from a folder
/// and from an in-memory table (the table wins), answers "Range: bytes=N-" and "bytes=N-M" with 206,
/// and applies queued <see cref="HttpFault"/>s to the requests they match. Dispose stops it.
/// <code>
/// using var server = TestHttpServer.Start();
/// server.SetFile("a/data.bin", bytes);
/// server.AddFault(new HttpFault { DropAfterBytes = 1000 });   // the next request only
/// var url = server.Url("a/data.bin");
/// // ... server.RequestsFor("a/data.bin"), server.Requests[i].Range
/// </code>
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept in the order added and guarded by a lock on the list itself. Left is the remaining
    /// count for this server, which leaves the HttpFault instance unchanged.
    /// </summary>
    private readonly List<(HttpFault Fault, int Left)> _faults = new();
    private readonly ConcurrentQueue<TestHttpRequest> _requests = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Replaced as a whole by ReleaseStalls. A request keeps the token it read at its start, so one
    /// source covers just the replies begun during its time.
    /// </summary>
    private CancellationTokenSource _releaseStalls = new();
    /// <summary>
    /// Only ever grows, also for pauses, so a test that waits for a second stall must ask
    /// WaitForStalls for 2.
    /// </summary>
    private int _stallsEntered;
    private int _requestCount;

    private TestHttpServer(string root)
    {
        Root = root;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(o =>
        {
            // Port 0 lets the system choose a free port. The real number exists only once the
            // server has started, so it is read back from the server's addresses below.
            o.Listen(IPAddress.Loopback, 0);
            // Holds at most 1 MiB of unsent body per connection; after that, writes wait for the
            // client to read.
            o.Limits.MaxResponseBufferSize = 1 << 20;
        });
        _app = builder.Build();
        _app.Run(HandleAsync);
        _app.StartAsync().GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First();
        Port = new Uri(address).Port;
    }

    /// <summary>Starts a server; <paramref name="root"/> is an optional folder whose files are served.</summary>
    public static TestHttpServer Start(string root = null) => new(root);

    public string Root { get; }
    public int Port { get; }

    /// <summary>Address of <paramref name="path"/> on this server ("a/b.bin" → "http://127.0.0.1:port/a/b.bin").</summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    /// <summary>Requests answered or being answered so far.</summary>
    public int RequestCount => Volatile.Read(ref _requestCount);

    public IReadOnlyList<TestHttpRequest> Requests => _requests.ToArray();

    public int RequestsFor(string path) => _requests.Count(r => r.Path == path.TrimStart('/'));

    /// <summary>Number of requests that have reached a stall so far.</summary>
    public int StallsEntered => Volatile.Read(ref _stallsEntered);

    /// <summary>Serves <paramref name="data"/> at <paramref name="path"/>, replacing what was there (a changed file).</summary>
    public void SetFile(string path, byte[] data) => _files[path.TrimStart('/')] = data;

    public void RemoveFile(string path) => _files.TryRemove(path.TrimStart('/'), out _);

    /// <summary>Queues a fault; the first queued fault that matches a request is applied and counted down.</summary>
    public TestHttpServer AddFault(HttpFault fault)
    {
        lock (_faults) _faults.Add((fault, fault.Times));
        return this;
    }

    public void ClearFaults()
    {
        lock (_faults) _faults.Clear();
    }

    /// <summary>
    /// Lets every reply begun so far go on past its stalls (a stalled reply then ends its connection),
    /// also one that has not reached its stall yet: a client can see headers or bytes before the server
    /// gets to the stall that follows them. Replies begun later stall again.
    /// </summary>
    public void ReleaseStalls()
    {
        // The swap must come before the cancel. In the other order, a request starting in between
        // would pick up a cancelled token and run straight through its stall.
        var old = Interlocked.Exchange(ref _releaseStalls, new CancellationTokenSource());
        old.Cancel();
    }

    /// <summary>Waits (really, bounded) until <paramref name="count"/> replies have stalled.</summary>
    public bool WaitForStalls(int count, int timeoutMs = 10000)
        => SpinWait.SpinUntil(() => StallsEntered >= count, timeoutMs);

    public void Dispose()
    {
        // Ends stalled and trickling replies first; otherwise StopAsync would wait for them until
        // its two seconds are up.
        _stop.Cancel();
        _releaseStalls.Cancel();
        using (var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2))) _app.StopAsync(cts.Token).GetAwaiter().GetResult();
        ((IDisposable)_app).Dispose();
    }

    /// <summary>
    /// Returns the first fault that fits the path and uses up one of its turns, or null. With Times
    /// = 2 the entry goes from 2 to 1 on the first match and is removed on the second. An entry
    /// with 0 or less stays, and hides later faults for the same requests until ClearFaults.
    /// </summary>
    private HttpFault TakeFault(string path)
    {
        lock (_faults)
        {
            for (int i = 0; i < _faults.Count; i++)
            {
                var (f, left) = _faults[i];
                if (f.Path != null && f.Path.TrimStart('/') != path) continue;
                if (left > 0)
                {
                    if (left == 1) _faults.RemoveAt(i);
                    else _faults[i] = (f, left - 1);
                }
                return f;
            }
        }
        return null;
    }

    private Stream OpenContent(string path, out long length)
    {
        if (_files.TryGetValue(path, out var data))
        {
            length = data.Length;
            return new MemoryStream(data, false);
        }
        length = 0;
        if (Root == null) return null;
        // The trailing separator keeps a sibling such as "files2" from passing as part of the root
        // "files". GetFullPath has resolved any ".." before the comparison.
        var root = Path.GetFullPath(Root) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(Root, path));
        if (!full.StartsWith(root, StringComparison.Ordinal) || !File.Exists(full)) return null;
        // ReadWrite sharing lets a test rewrite the file while a reply is reading it. Buffer size
        // 0 turns off the stream's own buffering.
        var fs = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 0, FileOptions.SequentialScan);
        length = fs.Length;
        return fs;
    }

    private async Task HandleAsync(HttpContext ctx)
    {
        var path = Uri.UnescapeDataString(ctx.Request.Path.Value ?? "/").TrimStart('/');
        string range = ctx.Request.Headers.Range;
        Interlocked.Increment(ref _requestCount);
        // Recorded before any fault applies, so stalled, refused and dropped requests count too.
        _requests.Enqueue(new TestHttpRequest(path, range));
        var fault = TakeFault(path) ?? HttpFault.None;
        // Read at the start rather than at the stall, so that a release arriving in between still
        // frees this reply.
        var release = Volatile.Read(ref _releaseStalls).Token;
        using var aborted = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, _stop.Token);
        var ct = aborted.Token;
        try
        {
            if (fault.StallBeforeHeaders)
            {
                await StallAsync(release, ct);
                ctx.Abort();
                return;
            }
            // Comes before the file lookup, so a status fault also works for a path that has no
            // file.
            if (fault.Status != 0)
            {
                ctx.Response.StatusCode = fault.Status;
                await ctx.Response.WriteAsync(fault.Body ?? "", ct);
                return;
            }
            using var content = OpenContent(path, out long total);
            if (content == null)
            {
                ctx.Response.StatusCode = 404;
                await ctx.Response.WriteAsync("no such file", ct);
                return;
            }
            long start = 0, end = total - 1;
            bool partial = false;
            // A range that cannot be parsed is treated as absent: the whole file goes out with
            // 200.
            if (range != null && !fault.IgnoreRange && TryParseRange(range, out long from, out long to))
            {
                if (fault.Answer416 || from >= total)
                {
                    ctx.Response.StatusCode = 416;
                    ctx.Response.Headers.ContentRange = $"bytes */{total}";
                    return;
                }
                start = from;
                // An open or overlong end becomes the last byte. For a total of 1000, "bytes=200-"
                // gives 200..999; with RangeBytes = 100 it becomes 200..299.
                end = to < 0 || to >= total ? total - 1 : to;
                if (fault.RangeBytes is long most && end - start + 1 > most) end = start + most - 1;
                partial = true;
            }
            // An empty file has end = -1 and so a count of 0. Max also turns a reversed range such
            // as 5-2, which gives -2, into 0.
            long count = Math.Max(0, end - start + 1);
            ctx.Response.StatusCode = partial ? 206 : 200;
            ctx.Response.ContentType = "application/octet-stream";
            if (partial) ctx.Response.Headers.ContentRange = $"bytes {start}-{end}/{total}";
            content.Seek(start, SeekOrigin.Begin);
            // Compresses only the selected range and returns before CopyBodyAsync, so the cut,
            // stall, pause, trickle, length and extra byte settings have no effect together with
            // Gzip.
            if (fault.Gzip)
            {
                var body = new byte[count];
                content.ReadExactly(body);
                using var packed = new MemoryStream();
                using (var gz = new GZipStream(packed, CompressionLevel.Fastest, true)) gz.Write(body);
                ctx.Response.Headers.ContentEncoding = "gzip";
                if (!fault.Chunked) ctx.Response.ContentLength = packed.Length;
                await ctx.Response.Body.WriteAsync(packed.ToArray(), ct);
                return;
            }
            if (!fault.Chunked) ctx.Response.ContentLength = (fault.AnnounceLength ?? count) + fault.ExtraBytes;
            await CopyBodyAsync(ctx, content, count, fault, release, ct);
            if (fault.ExtraBytes > 0) await ctx.Response.Body.WriteAsync(new byte[fault.ExtraBytes], ct);
        }
        catch (OperationCanceledException)
        {
            ctx.Abort();
        }
        finally
        {
            // Runs on every way out, aborted replies included. The content stream is already
            // disposed here, so the callback can replace the file.
            fault.AfterResponse?.Invoke();
        }
    }

    private async Task CopyBodyAsync(HttpContext ctx, Stream content, long count, HttpFault fault, CancellationToken release, CancellationToken ct)
    {
        // A drop takes precedence over a stall when both are set; MaxValue means no cut.
        long cut = fault.DropAfterBytes ?? fault.StallAfterBytes ?? long.MaxValue;
        long pause = fault.PauseAfterBytes ?? -1;
        var buffer = new byte[256 * 1024];
        long sent = 0;
        // Starts the response even if the cut is at 0, where the loop sends no body at all.
        await ctx.Response.StartAsync(ct);
        while (sent < count)
        {
            if (sent >= cut) break;
            if (sent == pause)
            {
                await ctx.Response.Body.FlushAsync(ct);
                await StallAsync(release, ct);
            }
            // Ends a chunk exactly at the pause, since the test above looks for equality. With
            // count 1000, pause 300 and cut 600, it sends 300 bytes, waits, sends 300 more and
            // stops.
            long until = pause > sent ? Math.Min(cut, pause) : cut;
            int n = (int)Math.Min(Math.Min(buffer.Length, count - sent), until - sent);
            if (fault.TrickleMs is int trickle)
            {
                await ctx.Response.Body.FlushAsync(ct);
                await Task.Delay(trickle, ct);
                n = 1;
            }
            n = await content.ReadAsync(buffer.AsMemory(0, n), ct);
            if (n <= 0) break;
            await ctx.Response.Body.WriteAsync(buffer.AsMemory(0, n), ct);
            sent += n;
        }
        // A cut at or past the end of the body is no cut, and the reply completes normally.
        // Otherwise the flush pushes out the bytes sent so far before the connection is aborted.
        if (sent >= cut && sent < count)
        {
            await ctx.Response.Body.FlushAsync(ct);
            if (fault.StallAfterBytes != null) await StallAsync(release, ct);
            ctx.Abort();
        }
    }

    private async Task StallAsync(CancellationToken release, CancellationToken ct)
    {
        Interlocked.Increment(ref _stallsEntered);
        using var both = CancellationTokenSource.CreateLinkedTokenSource(ct, release);
        try
        {
            // Release ends the wait quietly and the caller goes on. A disconnect or Dispose lets
            // the exception through to HandleAsync, which aborts.
            await Task.Delay(Timeout.Infinite, both.Token);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
        }
    }

    /// <summary>
    /// Accepts "bytes=N-" and "bytes=N-M"; to stays -1 when the end is open. Suffix ranges such as
    /// "bytes=-500" and lists with commas return false.
    /// </summary>
    private static bool TryParseRange(string header, out long from, out long to)
    {
        from = 0;
        to = -1;
        if (!header.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase)) return false;
        var bytes = header.AsSpan(6).Trim();
        int dash = bytes.IndexOf('-');
        if (dash <= 0 || bytes.IndexOf(',') >= 0) return false;
        if (!long.TryParse(bytes[..dash], out from)) return false;
        var rest = bytes[(dash + 1)..];
        return rest.IsEmpty || long.TryParse(rest, out to);
    }
}
