namespace StartInit.Tests.Infrastructure;

/// <summary>
/// A misbehaviour of <see cref="TestHttpServer"/> for the requests it matches.
/// Knobs combine: for instance <see cref="IgnoreRange"/> with <see cref="DropAfterBytes"/>.
/// A fault is not changed by use, so one instance can be queued on several servers.
/// </summary>
public sealed class HttpFault
{
    internal static readonly HttpFault None = new() { Times = 0 };

    /// <summary>Path the fault applies to; null for every path.</summary>
    public string Path { get; init; }

    /// <summary>How many matching requests it applies to; 0 or less for all of them.</summary>
    public int Times { get; init; } = 1;

    /// <summary>Send the headers and this many body bytes, then drop the connection.</summary>
    public long? DropAfterBytes { get; init; }

    /// <summary>Send the headers and this many body bytes, then stall until released or disposed.</summary>
    public long? StallAfterBytes { get; init; }

    /// <summary>Send the headers and this many body bytes, wait until released, then send the rest.</summary>
    public long? PauseAfterBytes { get; init; }

    /// <summary>Stall before any header is sent.</summary>
    public bool StallBeforeHeaders { get; init; }

    /// <summary>Answer a range request with 200 and the whole file.</summary>
    public bool IgnoreRange { get; init; }

    /// <summary>Answer a range request with 416.</summary>
    public bool Answer416 { get; init; }

    /// <summary>Answer a range request with at most this many bytes (a correct 206 that ends short of the file).</summary>
    public long? RangeBytes { get; init; }

    /// <summary>Send no Content-Length: the body goes out chunked.</summary>
    public bool Chunked { get; init; }

    /// <summary>Send the body gzip-encoded with "Content-Encoding: gzip".</summary>
    public bool Gzip { get; init; }

    /// <summary>Announce this Content-Length whatever the body is (a short body then ends the connection early).</summary>
    public long? AnnounceLength { get; init; }

    /// <summary>Send the body one byte at a time, this many milliseconds apart.</summary>
    public int? TrickleMs { get; init; }

    /// <summary>Send this many zero bytes after the body, counted in its Content-Length (a range answer then runs
    /// past the total it announces).</summary>
    public int ExtraBytes { get; init; }

    /// <summary>Answer with this status code and <see cref="Body"/> instead of the file.</summary>
    public int Status { get; init; }

    public string Body { get; init; }

    /// <summary>Runs after the reply (for instance to change the file before the next attempt).</summary>
    public Action AfterResponse { get; init; }
}
