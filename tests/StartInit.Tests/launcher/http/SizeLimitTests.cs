/*
 * Checks the byte limit of downloads into memory for both downloaders, with bodies of announced
 * length, chunked and gzip-encoded. Refused announced and chunked bodies are paired with a server
 * stall, so the download can end in time only if the limit itself stops it. A last test shows that
 * the same limit does not apply to a download into a file.
 */
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Launcher.Http;

/// <summary>A download into memory with a byte limit refuses a larger body at its first bytes past the limit.</summary>
public sealed class SizeLimitTests
{
    const int Limit = 100_000;

    public static TheoryData<string, string, int, bool> Cases()
    {
        var cases = new TheoryData<string, string, int, bool>();
        foreach (var downloader in new[] { "client", "engine" })
        {
            // downloader, how the body comes, its length, taken
            cases.Add(downloader, "announced", Limit + 1, false);
            // A chunked reply carries no total length, so the limit can only be found by counting
            // the bytes that arrive.
            cases.Add(downloader, "chunked", 3 * Limit, false);
            cases.Add(downloader, "gzip", 3 * Limit, false);
            // The limit itself is allowed: 100,000 bytes are taken, while 100,001 are refused.
            cases.Add(downloader, "announced", Limit, true);
            cases.Add(downloader, "chunked", Limit, true);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_body_past_the_limit_is_refused_before_the_rest_comes(string downloader, string form, int length, bool taken)
    {
        using var bed = new HttpTestBed();
        var data = HttpTestBed.Content(length, 21);
        bed.Server.SetFile("big.txt", data);
        // Past the limit the server stops sending and holds the connection: only a refusal ends the download.
        long? stall = taken ? null : form == "announced" ? 0 : Limit + 1000;
        // An announced body stalls at byte 0, so its length header alone must cause the refusal. A
        // chunked one stalls at 101,000, just past the limit. Gzip gets no stall.
        bed.Server.AddFault(new HttpFault { Chunked = form != "announced", Gzip = form == "gzip", StallAfterBytes = form == "gzip" ? null : stall });
        var http = downloader == "client"
            ? HttpFactory.DownHttpClient(bed.Server.Url("big.txt"), 0, false)
            : HttpFactory.DownEngine(bed.Server.Url("big.txt"), 0, false);
        ((WebRequestBase)http).maxBytes = Limit;
        try
        {
            bed.RunUntilDone(http);
        }
        finally
        {
            // Held connections are let go even when the run fails, before the bed disposes the
            // server.
            bed.Server.ReleaseStalls();
        }
        if (taken)
        {
            Assert.Null(http.error);
            Assert.Equal(data, http.bytes);
            return;
        }
        Assert.Contains("more than " + Limit + " bytes", http.error);
        // The bytes received before the refusal are not handed out as a result.
        Assert.Null(http.bytes);
    }

    [Fact]
    public void A_download_into_a_file_has_no_limit()
    {
        using var bed = new HttpTestBed();
        var data = HttpTestBed.Content(3 * Limit, 22);
        bed.Server.SetFile("f.bin", data);
        var http = HttpFactory.DownHttpClient(bed.Server.Url("f.bin"), bed.Local("f.bin"), 0, false);
        ((WebRequestBase)http).maxBytes = Limit;
        bed.RunUntilDone(http);
        Assert.Null(http.error);
        Assert.Equal(data, File.ReadAllBytes(bed.Local("f.bin")));
    }
}
