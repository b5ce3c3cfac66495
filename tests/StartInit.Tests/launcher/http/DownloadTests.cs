/*
 * Drives the two downloaders, the HttpClient one and the engine one, against a local server that
 * can be told to misbehave. The usual path is to serve a file, optionally queue a fault, start a
 * download through HttpFactory and run frames until it is done. A download to disk keeps a
 * companion file ending in _size_ with the expected total; while that exists the file counts as
 * unfinished and can be resumed. Time for speed and stall checks is the test bed's frame clock,
 * which moves by Advance, so tests control it apart from real time.
 */
using System.IO.Hashing;
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Launcher.Http;

/// <summary>Downloads into memory, progress, completion callbacks, shared files and sizes past 2 GiB.</summary>
public sealed class DownloadTests
{
    [Theory]
    [InlineData("client", false)]
    [InlineData("client", true)]
    [InlineData("engine", false)]
    [InlineData("engine", true)]
    public void DownloadIntoMemory(string downloader, bool chunked)
    {
        using var bed = new HttpTestBed();
        var data = HttpTestBed.Content(300_000, 3);
        bed.Server.SetFile("m.bin", data);
        // A chunked reply announces no length, so the downloader has to collect the body without
        // knowing its size in advance. Bytes, checksum and count must come out the same as with a
        // known length.
        if (chunked) bed.Server.AddFault(new HttpFault { Chunked = true });
        var http = downloader == "client"
            ? HttpFactory.DownHttpClient(bed.Server.Url("m.bin"), 0, true)
            : HttpFactory.DownEngine(bed.Server.Url("m.bin"), 0, true);
        bed.RunUntilDone(http);
        Assert.Null(http.error);
        Assert.Equal(data, http.bytes);
        Assert.Equal(Crc32.HashToUInt32(data), http.crc32);
        Assert.Equal(data.Length, http.bytesDownloaded);
    }

    [Fact]
    public void ProgressOfAResumeStartsAtTheSharePresent()
    {
        using var bed = new HttpTestBed();
        var data = HttpTestBed.Content(1 << 20, 4);
        bed.Server.SetFile("p.bin", data);
        bed.Server.AddFault(new HttpFault { StallAfterBytes = 0 });
        var file = bed.Local("p.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        // A quarter of the file is present: 262144 of 1048576 bytes. The companion file with the
        // full length marks it as a partial download to be resumed.
        File.WriteAllBytes(file, data.AsSpan(0, 1 << 18).ToArray());
        File.WriteAllText(file + "_size_", data.Length.ToString());
        var http = HttpFactory.Down(bed.Server.Url("p.bin"), file, 0, false);
        Assert.Equal(0f, http.progress);
        // The total is known only once the reply's headers have arrived. Progress is 0 until then,
        // even though part of the file exists, and afterwards starts at 0.25 before any new byte
        // comes in.
        Assert.True(bed.RunUntil(() => http.size != 0));
        Assert.Equal(0.25f, http.progress);
        // Releasing this kind of stall ends the transfer with an error and without more data, so
        // progress stays where the resume began.
        bed.Server.ReleaseStalls();
        bed.RunUntilDone(http);
        Assert.NotNull(http.error);
        Assert.Equal(0.25f, http.progress);
    }

    [Theory]
    [InlineData("client")]
    [InlineData("engine")]
    public void AResumedBodyLongerThanTheAnnouncedTotalIsAnError(string downloader)
    {
        using var bed = new HttpTestBed();
        var data = HttpTestBed.Content(1000, 8);
        bed.Server.SetFile("l.bin", data);
        // The resume needs 600 bytes after the 400 present, but 650 arrive, which makes 1050
        // against a total of 1000. The companion file must survive the error, or the next start
        // would take the wrong file as complete.
        bed.Server.AddFault(new HttpFault { ExtraBytes = 50 });
        // Down goes through this delegate, so replacing it sends the same call to the engine
        // downloader.
        if (downloader == "engine") HttpFactory.downfile = HttpFactory.DownEngine;
        var file = bed.Local("l.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        File.WriteAllBytes(file, data.AsSpan(0, 400).ToArray());
        File.WriteAllText(file + "_size_", data.Length.ToString());
        var http = HttpFactory.Down(bed.Server.Url("l.bin"), file, 0, false);
        bed.RunUntilDone(http);
        Assert.NotNull(http.error);
        Assert.Contains("size error", http.error);
        Assert.True(File.Exists(file + "_size_"), "a file that is not the one asked for is not taken as complete");
    }

    [Theory]
    [InlineData("client", "Processing the request Timed Out!")]
    [InlineData("engine", "timeout")]
    public void ABodyThatOnlyTricklesIsStalledBelowTheMinimumRate(string downloader, string expected)
    {
        using var bed = new HttpTestBed();
        bed.Server.SetFile("t.bin", HttpTestBed.Content(1000, 9));
        bed.Server.AddFault(new HttpFault { TrickleMs = 20 });
        if (downloader == "engine") HttpFactory.downfile = HttpFactory.DownEngine;
        HttpClientDown.processingTimeout = 5f;
        float rate = HttpClientDown.minimumRate;
        try
        {
            var http = HttpFactory.Down(bed.Server.Url("t.bin"), bed.Local("t.bin"), 0, false);
            // Waiting for the first byte makes sure that the body is what stalls, not the wait for
            // a reply.
            Assert.True(bed.RunUntil(() => http.bytesDownloaded > 0));
            // Each round lets 30 ms of real time pass but moves the frame clock by a whole second.
            // Bytes keep arriving, so a check for complete silence would not fire; only the rate
            // per frame second is too low. The 40 rounds are far beyond the 5 second timeout and
            // far too short for 1000 bytes.
            for (int i = 0; i < 40 && !http.isDone; i++)
            {
                Thread.Sleep(30); // a byte or so arrives in each second of frame time
                bed.Advance(1);
                bed.Frame();
            }
            Assert.True(http.isDone, "a trickling body never stalled");
            Assert.Equal(expected, http.error);
            Assert.True(http.bytesDownloaded < 1000);
        }
        finally
        {
            HttpClientDown.minimumRate = rate;
        }
    }

    [Fact]
    public void CompletionCallbackRunsOnTheMainThreadFromTheUpdateList()
    {
        using var bed = new HttpTestBed();
        bed.Server.SetFile("c.txt", "hello"u8.ToArray());
        var results = new List<(byte[] bytes, int thread)>();
        // Both callbacks note the thread they run on. The test thread drives the frames, so it
        // plays the main thread here.
        HttpFactory.OnHttpDownEnd(HttpFactory.Down(bed.Server.Url("c.txt"), 0, false), b => results.Add((b, Environment.CurrentManagedThreadId)));
        HttpFactory.OnHttpDownEnd(HttpFactory.Down(bed.Server.Url("missing.txt"), 0, false), b => results.Add((b, Environment.CurrentManagedThreadId)));
        Assert.True(bed.RunUntil(() => results.Count == 2));
        Assert.All(results, r => Assert.Equal(Environment.CurrentManagedThreadId, r.thread));
        // The two downloads may finish in either order, so the results are searched, not indexed.
        // A failed download still calls back, with null in place of the bytes.
        Assert.Contains(results, r => r.bytes != null && r.bytes.SequenceEqual("hello"u8.ToArray()));
        Assert.Contains(results, r => r.bytes == null);
    }

    [Fact]
    public void TwoDownloadsNeverWriteOneFile()
    {
        using var bed = new HttpTestBed();
        var data = HttpTestBed.Content(1 << 20, 5);
        bed.Server.SetFile("s.bin", data);
        var file = bed.Local("s.bin");
        var first = HttpFactory.Down(bed.Server.Url("s.bin"), file, 0, false);
        // The first download still owns the file, so the second ends at once with an error and
        // does not disturb it.
        var second = HttpFactory.Down(bed.Server.Url("s.bin"), file, 0, false);
        Assert.True(second.isDone);
        Assert.NotNull(second.error);
        bed.RunUntilDone(first);
        Assert.Null(first.error);
        Assert.Equal(data, File.ReadAllBytes(file));
        // With the file now complete, a third request is done at once and without an error.
        var again = HttpFactory.Down(bed.Server.Url("s.bin"), file, 0, false);
        Assert.True(again.isDone);
        Assert.Null(again.error);
    }

    [Theory]
    [InlineData("client")]
    [InlineData("engine")]
    public void SizesPastTwoGibibytes(string downloader)
    {
        using var bed = new HttpTestBed();
        // 3 GiB is 3221225472 bytes, more than an int can hold, so a size or offset kept in 32
        // bits would show up here.
        const long total = 3L * 1024 * 1024 * 1024;
        const int tail = 4096;
        // sparse files: nothing of their length is written to the disk
        using (var served = File.Create(Path.Combine(bed.Server.Root, "big.bin"))) served.SetLength(total);
        var file = bed.Local("big.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        // All but the last 4096 bytes are already present, so only that tail travels and the test
        // stays quick in spite of the size.
        using (var local = File.Create(file)) local.SetLength(total - tail);
        File.WriteAllText(file + "_size_", total.ToString());
        if (downloader == "engine") HttpFactory.downfile = HttpFactory.DownEngine;
        var http = HttpFactory.Down(bed.Server.Url("big.bin"), file, 0, false);
        bed.RunUntilDone(http);
        Assert.Null(http.error);
        Assert.Equal(total, http.size);
        Assert.Equal(total, http.bytesDownloaded);
        Assert.Equal(total, new FileInfo(file).Length);
        // The request must ask for the rest from offset 3221221376, which also proves that the
        // large offset was sent unharmed.
        Assert.Equal($"bytes={total - tail}-", bed.Server.Requests.Single().Range);
    }

    [Fact]
    public void TxtInCapitalsWithAnotherSizeLogsNothing()
    {
        using var bed = new HttpTestBed();
        bed.Server.SetFile("V.TXT", "12"u8.ToArray());
        // Without an announced length the two received bytes cannot match an expected size. For a
        // text file that is not worth an error, and the extension has to be recognised in capitals
        // too.
        bed.Server.AddFault(new HttpFault { Chunked = true });
        var http = HttpFactory.Down(bed.Server.Url("V.TXT"), bed.Local("V.TXT"), 0, false);
        bed.RunUntilDone(http);
        Assert.Null(http.error);
        Assert.Empty(bed.Errors);
    }

    [Fact]
    public void AStartCutOffBeforeTheReplyIsNotTakenForACompleteFile()
    {
        using var bed = new HttpTestBed();
        var data = HttpTestBed.Content(100_000, 6);
        bed.Server.SetFile("i.bin", data);
        bed.Server.AddFault(new HttpFault { StallBeforeHeaders = true });
        var file = bed.Local("i.bin");
        var cut = HttpFactory.Down(bed.Server.Url("i.bin"), file, 0, false);
        Assert.True(bed.Server.WaitForStalls(1));
        Assert.True(File.Exists(file));
        // The file is created empty before the server replies. The companion file holding 0 is
        // what tells a later start that this empty file is unfinished.
        Assert.Equal("0", File.ReadAllText(file + "_size_"));
        // The first download has to be given up before the next one starts, since a file in use by
        // a running download is refused. The second request in the count below shows that the
        // content was really fetched again.
        cut.OnDispose();
        var next = HttpFactory.Down(bed.Server.Url("i.bin"), file, 0, false);
        bed.RunUntilDone(next);
        Assert.Null(next.error);
        Assert.Equal(data, File.ReadAllBytes(file));
        Assert.Equal(2, bed.Server.RequestsFor("i.bin"));
    }

    /// <summary>
    /// Speed is measured on the frame clock, and its first sample counts from the transfer's start, not the
    /// program's: a program that ran for a while before the download begins shows no sample before time passes.
    /// </summary>
    [Theory]
    [InlineData("client", 0)]
    [InlineData("engine", 0)]
    [InlineData("client", 100)]
    [InlineData("engine", 100)]
    public void SpeedIsMeasuredOnTheFrameClockFromTheTransfersStart(string downloader, int programRanFor)
    {
        using var bed = new HttpTestBed();
        const int half = 512 * 1024;
        bed.Server.SetFile("v.bin", HttpTestBed.Content(2 * half, 7));
        bed.Server.AddFault(new HttpFault { PauseAfterBytes = half });
        if (downloader == "engine") HttpFactory.downfile = HttpFactory.DownEngine;
        if (programRanFor > 0)
        {
            // Moves the clock on before the transfer exists. If the first sample counted from the
            // program's start, the first half would show as about 5242 bytes a second instead of
            // 0.
            bed.Advance(programRanFor);
            bed.Frame();
        }
        var http = HttpFactory.Down(bed.Server.Url("v.bin"), bed.Local("v.bin"), 0, false);
        Assert.True(bed.RunUntil(() => http.bytesDownloaded == half));
        Assert.Equal(0, http.speed);
        // the rest arrives two seconds of frame time later
        bed.Advance(2);
        // The frame runs before the server is released, so the downloader sees the two seconds
        // pass before the second half arrives.
        bed.Frame();
        bed.Server.ReleaseStalls();
        bed.RunUntilDone(http);
        Assert.Null(http.error);
        // The lower bound is 262144 for the client, half the file over two seconds, and 524288 for
        // the engine, the whole file over two seconds. The upper bound of 1048576 equals the whole
        // file in one second.
        Assert.InRange(http.speed, downloader == "client" ? half / 2 : half, 2 * half);
    }
}
