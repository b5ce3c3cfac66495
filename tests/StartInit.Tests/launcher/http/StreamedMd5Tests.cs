/*
 * Checks the MD5 that a download computes in the background while its bytes arrive. The first test
 * compares it with the file's real MD5 for different starting states of the local file. The second
 * uses FileMd5, which watches a download from its start and afterwards gives a check that may
 * still need frames to finish. The third disposes a download while its hash is held back, and
 * checks that the hash stops and the file can be deleted.
 */
using System.Security.Cryptography;
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Launcher.Http;

/// <summary>The MD5 hashed while a download's bytes arrive: given only when it covers the whole file.</summary>
public sealed class StreamedMd5Tests
{
    private const int Total = 600_000;

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var downloader in new[] { "client", "engine" })
            foreach (var start in new[] { "fresh", "stale file", "resumed", "range ignored" })
                data.Add(downloader, start);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheStreamedValueIsTheFilesMd5OrNothing(string downloader, string start)
    {
        using var bed = new HttpTestBed();
        if (downloader == "engine") HttpFactory.downfile = HttpFactory.DownEngine;
        var content = HttpTestBed.Content(Total, 3);
        bed.Server.SetFile("p.bin", content);
        if (start == "range ignored") bed.Server.AddFault(new HttpFault { IgnoreRange = true });
        var file = bed.Local("p.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        // At 1,200,000 bytes the old file is twice as long as the new one, so a tail left behind
        // would change the MD5 of the file.
        if (start == "stale file") File.WriteAllBytes(file, new byte[Total * 2]); // no side file: a finished old file
        // Both cases start with the first 200,000 bytes and a side file with the total. They
        // differ in the reply: either the rest is sent, or the whole file comes again and the hash
        // can cover it all.
        if (start is "resumed" or "range ignored")
        {
            File.WriteAllBytes(file, content.AsSpan(0, 200_000).ToArray());
            File.WriteAllText(file + "_size_", Total.ToString());
        }
        // A side file of 0 means an unknown total, so the download starts again from byte 0.
        if (start == "stale file") File.WriteAllText(file + "_size_", "0");

        var http = HttpFactory.Down(bed.Server.Url("p.bin"), file, 0, false);
        ((WebRequestBase)http).HashWhileDownloading();
        bed.RunUntilDone(http);

        Assert.Null(http.error);
        string expected = Convert.ToHexStringLower(MD5.HashData(content));
        // The file is checked on its own first, so a failure further down points to the streamed
        // value.
        Assert.Equal(expected, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file))));
        string streamed = ((WebRequestBase)http).StreamedMd5;
        if (start == "resumed") Assert.Null(streamed); // the first part never passed through the hash
        else Assert.Equal(expected, streamed);
    }

    [Fact]
    public void TheCheckAfterALargeDownloadWaitsForTheHashToCatchUp()
    {
        using var bed = new HttpTestBed();
        // many pieces of the hash, which may trail far behind the transfer
        var content = HttpTestBed.Content(12 * BackgroundMd5.PieceBytes + 12_345, 8);
        bed.Server.SetFile("large.bin", content);
        var file = bed.Local("large.bin");
        // Watch is called before any frame runs, and returns the download it was given.
        var http = FileMd5.Watch(HttpFactory.Down(bed.Server.Url("large.bin"), file, 0, false));
        bed.RunUntilDone(http);
        Assert.Null(http.error);

        // The download being done does not mean the hash is, so the check has its own isDone and
        // needs more frames.
        var md5 = FileMd5.Of(http, file);
        Assert.True(bed.RunUntil(() => md5.isDone), "the check did not end");
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(content)), md5.md5);
    }

    [Theory]
    [InlineData("client")]
    [InlineData("engine")]
    public void ADownloadDisposedMidWayLeavesNoHashRunningAndNoHandleOnItsFile(string downloader)
    {
        using var bed = new HttpTestBed();
        if (downloader == "engine") HttpFactory.downfile = HttpFactory.DownEngine;
        const int half = 3 * BackgroundMd5.PieceBytes;
        bed.Server.SetFile("c.bin", HttpTestBed.Content(2 * half, 9));
        // The server pauses after three of six pieces, which leaves the download unfinished when
        // it is disposed.
        bed.Server.AddFault(new HttpFault { PauseAfterBytes = half });
        var file = bed.Local("c.bin");
        using var hold = new ManualResetEventSlim();
        // The hook is static and gets the file name, so it holds only this test's file. The wait
        // ends after 10 seconds at the latest.
        BackgroundMd5.s_beforePiece = f =>
        {
            if (f.EndsWith("/c.bin", StringComparison.Ordinal)) hold.Wait(10_000);
        };
        try
        {
            var http = (WebRequestBase)FileMd5.Watch(HttpFactory.Down(bed.Server.Url("c.bin"), file, 0, false));
            Assert.True(bed.RunUntil(() => http.bytesDownloaded == half));
            // The hash must still be running here, or disposing would not be tested against a live
            // one.
            Assert.True(http.IsHashing);
            http.OnDispose();
            hold.Set();
            bed.Server.ReleaseStalls();
            Assert.True(bed.RunUntil(() => !http.IsHashing));
            Assert.Null(http.StreamedMd5);
            // On Windows a handle still open without delete sharing makes this call throw.
            File.Delete(file);
            Assert.False(File.Exists(file));
        }
        finally
        {
            // Set again in case an assertion failed before the hash was released, so that it does
            // not sit out its wait.
            hold.Set();
            BackgroundMd5.s_beforePiece = null;
        }
    }
}
