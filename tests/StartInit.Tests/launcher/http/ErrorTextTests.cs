/*
 * Checks how downloads fail: the error text left in the download, when a time-out strikes and what
 * is logged. Each test builds its own HttpTestBed, sets the server's file or fault first, because
 * the request goes out as soon as the factory method is called, and then runs frames until the
 * download ends. The time-out tests advance the stepped clock instead of waiting, so a stall of a
 * minute costs almost no real time.
 */
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Launcher.Http;

/// <summary>The error texts a download ends with, for each way it can fail.</summary>
public sealed class ErrorTextTests
{
    [Theory]
    [InlineData("client", "Not Found")]
    [InlineData("engine", "responseCode:404")]
    public void MissingFileEndsWithTheDownloadersText(string downloader, string expected)
    {
        using var bed = new HttpTestBed();
        var http = downloader == "client"
            ? HttpFactory.DownHttpClient(bed.Server.Url("none.bin"), bed.Local("none.bin"), 0, false)
            : HttpFactory.DownEngine(bed.Server.Url("none.bin"), bed.Local("none.bin"), 0, false);
        bed.RunUntilDone(http);
        Assert.Equal(expected, http.error);
        Assert.False(File.Exists(bed.Local("none.bin")), "an empty partial file is deleted");
        Assert.False(File.Exists(bed.Local("none.bin") + "_size_"));
        // The logged line must carry both the address and the same text as http.error.
        Assert.Contains($"url:{http.url} error:{expected}", bed.Errors);
    }

    [Fact]
    public void ClientDownloaderTimesOutAStalledReply()
    {
        using var bed = new HttpTestBed();
        bed.Server.SetFile("a.bin", HttpTestBed.Content(1000, 1));
        bed.Server.AddFault(new HttpFault { StallBeforeHeaders = true });
        var http = HttpFactory.DownHttpClient(bed.Server.Url("a.bin"), 0, false);
        // The request must be held by the server before the clock moves, so that the time-out
        // measured is that of a reply under way.
        Assert.True(bed.Server.WaitForStalls(1));
        // The bed's processing time-out is 60 seconds: at 59 the download still runs, and 1.5 more
        // makes 60.5, which ends it.
        bed.Advance(59);
        bed.Frame();
        Assert.False(http.isDone);
        bed.Advance(1.5);
        bed.Frame();
        Assert.True(http.isDone);
        Assert.Equal("Processing the request Timed Out!", http.error);
    }

    /// <summary>
    /// The limit is inclusive: a time-out of 5 ends the download at exactly 5.0 seconds but not at
    /// 4.5. A time-out of 0 does not mean endless, it acts as 10 seconds.
    /// </summary>
    [Theory]
    [InlineData(5, 5.0, true)]
    [InlineData(5, 4.5, false)]
    [InlineData(0, 9.5, false)]
    [InlineData(0, 10.0, true)]
    public void EngineDownloaderTimeOutRules(int timeout, double after, bool timedOut)
    {
        using var bed = new HttpTestBed();
        bed.Server.SetFile("a.bin", HttpTestBed.Content(1000, 1));
        bed.Server.AddFault(new HttpFault { StallBeforeHeaders = true });
        var http = HttpFactory.DownEngine(bed.Server.Url("a.bin"), timeout, false);
        Assert.True(bed.Server.WaitForStalls(1));
        bed.Advance(after);
        bed.Frame();
        Assert.Equal(timedOut, http.isDone);
        if (timedOut) Assert.Equal("timeout", http.error);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    public void ClientConnectTimeOutHasAFloorOfFiveSeconds(int timeout, int seconds)
        => Assert.Equal(TimeSpan.FromSeconds(seconds), HttpClientDown.ConnectTimeoutFor(timeout));

    [Fact]
    public void RefusedConnectionEndsWithTheRequestError()
    {
        using var bed = new HttpTestBed();
        int port;
        // Port 0 lets the system pick a free port. Leaving the block closes the listener, so the
        // later connection to that port is refused.
        using (var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            l.Start();
            port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        }
        var http = HttpFactory.DownHttpClient($"http://127.0.0.1:{port}/a.bin", 0, false);
        bed.RunUntilDone(http);
        Assert.StartsWith("Request Finished with Error! ", http.error);
    }

    [Fact]
    public void UnusableAddressEndsAtOnce()
    {
        using var bed = new HttpTestBed();
        var http = HttpFactory.Down("not an address", 0, false);
        // No frame runs between the call and this check, so the failure must be set within Down
        // itself.
        Assert.True(http.isDone);
        Assert.NotNull(http.error);
        Assert.Contains("url:not an address error!", bed.Errors);
    }

    [Theory]
    [InlineData("client")]
    [InlineData("engine")]
    public void ServerTextInAnErrorIsNotAFormat(string downloader)
    {
        using var bed = new HttpTestBed();
        // Passed to string.Format as the format, this body would throw, since {oops} is not a
        // valid item.
        bed.Server.AddFault(new HttpFault { Status = 500, Body = "{0} {oops}" });
        var http = downloader == "client"
            ? HttpFactory.DownHttpClient(bed.Server.Url("x.txt"), 0, false)
            : HttpFactory.DownEngine(bed.Server.Url("x.txt"), 0, false);
        bed.RunUntilDone(http);
        Assert.NotNull(http.error);
        Assert.DoesNotContain(bed.Errors, l => l.StartsWith("BAD FORMAT"));
    }
}
