/*
 * Tests the demo server over real HTTP on a free local port, with whole files, byte ranges and
 * names it must not serve. InitializeAsync writes the site folder and a file beside it, then
 * starts the server on the site alone. Most checks use a plain HttpClient, and the last one lets
 * the client's own downloader finish a partial file. File contents come from seeded random bytes,
 * so a wrong offset shows up as a mismatch and failures can be repeated.
 */
using System.Net;
using System.Net.Http.Headers;
using StartInit.Tests.Infrastructure;
using Tarn;
using UpdateServer;
using XTools;

namespace StartInit.Tests.DemoServer;

public sealed class UpdateServerTests : IAsyncLifetime
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// With 300,000 bytes the last valid index is 299,999, the end that the range rows expect.
    /// </summary>
    private readonly byte[] _data = new byte[300_000];
    // several of the pieces in which the server reads a file, and not a whole number of them
    private readonly byte[] _large = new byte[(3 << 20) + 12_345];
    private UpdateServerHost _host;
    private readonly HttpClient _client = new();

    public async Task InitializeAsync()
    {
        new Random(5).NextBytes(_data);
        Directory.CreateDirectory(_dir.File("site/patchs"));
        File.WriteAllBytes(_dir.File("site/patchs/1.0.1.wp"), _data);
        new Random(6).NextBytes(_large);
        File.WriteAllBytes(_dir.File("site/patchs/large.wp"), _large);
        File.WriteAllText(_dir.File("site/ABServerInfo.txt"), "demo\n40\nskipUpdate=0\n");
        // Lies one level above the served root; its text is what the name test searches for in the
        // answers.
        File.WriteAllText(_dir.File("secret.txt"), "outside the site");
        _host = await UpdateServerHost.StartAsync(new ServerOptions { Root = _dir.File("site"), Port = 0 });
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _host.DisposeAsync();
        _dir.Dispose();
    }

    private Uri Url(string path) => new(_host.Address, path);

    [Fact]
    public async Task ListensOnTheLoopbackAddressByDefault()
    {
        Assert.Equal(IPAddress.Loopback, new ServerOptions().Host);
        Assert.Equal("127.0.0.1", _host.Address.Host);
        var text = await _client.GetStringAsync(Url("ABServerInfo.txt"));
        Assert.Equal("demo\n40\nskipUpdate=0\n", text);
    }

    /// <summary>
    /// Both ends of a range are inclusive, so 0-99 is 100 bytes. An open end runs to the last byte,
    /// and an end past the file, such as 400000, is cut back to 299,999.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-99", 0, 99)]
    [InlineData("bytes=1000-", 1000, 299_999)]
    [InlineData("bytes=299990-400000", 299_990, 299_999)]
    public async Task ARangeIsAnsweredWithThosePartsOnly(string range, int from, int to)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Url("patchs/1.0.1.wp"));
        request.Headers.Range = RangeHeaderValue.Parse(range);
        using var response = await _client.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(from, response.Content.Headers.ContentRange.From);
        Assert.Equal(to, response.Content.Headers.ContentRange.To);
        // The length in Content-Range is that of the whole file, not of the part sent.
        Assert.Equal(_data.Length, response.Content.Headers.ContentRange.Length);
        Assert.Equal(_data.AsSpan(from, to - from + 1).ToArray(), await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// A null range asks for the whole file. The second row crosses the 1 MiB marks at 1,048,576
    /// and 2,097,152. The last starts 728 bytes before the 3 MiB mark and runs to the final index,
    /// 3,158,072.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData("bytes=1048000-2098000", 1_048_000, 2_098_000)]
    [InlineData("bytes=3145000-", 3_145_000, (3 << 20) + 12_344)]
    public async Task ALargeFileArrivesWholeOrInTheAskedPart(string range, int from, int to)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Url("patchs/large.wp"));
        if (range != null) request.Headers.Range = RangeHeaderValue.Parse(range);
        using var response = await _client.SendAsync(request);
        var body = await response.Content.ReadAsByteArrayAsync();
        // Without a Range header the answer has to be a plain 200, not a partial one.
        if (range == null)
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(_large, body);
            return;
        }
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(from, response.Content.Headers.ContentRange.From);
        Assert.Equal(to, response.Content.Headers.ContentRange.To);
        Assert.Equal(_large.AsSpan(from, to - from + 1).ToArray(), body);
    }

    [Fact]
    public async Task ARangePastTheEndIsRefused()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Url("patchs/1.0.1.wp"));
        // A start beyond the 300,000 bytes leaves nothing to send, so this is an error, unlike an
        // end beyond them, which is cut back.
        request.Headers.Range = new RangeHeaderValue(400_000, null);
        using var response = await _client.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("%2e%2e/secret.txt")]
    [InlineData("patchs/..%2f..%2fsecret.txt")]
    [InlineData("nothing.here")]
    public async Task NamesOutsideTheFolderAreNotFound(string path)
    {
        using var response = await _client.GetAsync(_host.Address + path);
        // Any status but 200 will do, since the names may be turned down at different stages; the
        // body check also covers error pages.
        Assert.NotEqual(HttpStatusCode.OK, response.StatusCode);
        Assert.DoesNotContain("outside the site", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public void TheClientsDownloaderResumesAPartialFileFromIt()
    {
        using var engine = new Platform.Headless.HeadlessEngine();
        // The timer singleton is shared by the process, so an existing one is reused.
        if (!Singleton<TimerMgrObj>.IsHas) Singleton<TimerMgrObj>.CreateInstance();
        string local = _dir.File("local/p.wp").Replace('\\', '/');
        Directory.CreateDirectory(_dir.File("local"));
        // Recreates an interrupted download: the first 120,000 bytes and a side file with the full
        // size. The downloader has 180,000 bytes left to fetch.
        File.WriteAllBytes(local, _data.AsSpan(0, 120_000).ToArray());
        File.WriteAllText(local + WebRequestBase.SizeSuffix, _data.Length.ToString());

        var http = HttpFactory.Down(Url("patchs/1.0.1.wp").ToString(), local, 0, true);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // No frame loop runs here, so the timers are updated by hand to move the download on; the
        // 15-second limit turns a hang into a failure.
        while (!http.isDone)
        {
            Assert.True(sw.ElapsedMilliseconds < 15000, "download did not end");
            TimerMgrObj.Instance.Update();
            Thread.Sleep(1);
        }
        Assert.Null(http.error);
        Assert.Equal(_data, File.ReadAllBytes(local));
        // The checksum has to cover the whole file, including the bytes that were there before the
        // resume.
        Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(_data), http.crc32);
        // The side file marks an unfinished download and must be gone once it is complete.
        Assert.False(File.Exists(local + WebRequestBase.SizeSuffix));
    }
}
