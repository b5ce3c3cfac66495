using Tarn;

namespace StartInit.Tests.Launcher.Http;

/// <summary>
/// The end of a download into a file: closing the file and deleting its side file happen on a pool thread
/// while the frame lists keep running, and the download is only done once that has ended.
/// </summary>
public sealed class FileCompletionTests
{
    [Theory]
    [InlineData("client")]
    [InlineData("engine")]
    public void FileIsClosedOffTheMainThreadWhileFramesGoOn(string downloader)
    {
        using var bed = new HttpTestBed();
        var data = HttpTestBed.Content(4 << 20, 11);
        bed.Server.SetFile("big.bin", data);
        if (downloader == "engine") HttpFactory.downfile = HttpFactory.DownEngine;
        var file = bed.Local("big.bin");
        using var entered = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        bool onPool = false;
        int thread = 0;
        WebRequestBase.s_onFinishingFile = f =>
        {
            if (f != file) return;
            onPool = Thread.CurrentThread.IsThreadPoolThread;
            thread = Environment.CurrentManagedThreadId;
            entered.Set();
            gate.Wait(TimeSpan.FromSeconds(20));
        };
        try
        {
            var http = HttpFactory.Down(bed.Server.Url("big.bin"), file, 0, false);
            Assert.True(bed.RunUntil(() => entered.IsSet), "the file was never closed");

            // the close is held on its thread: frames return, and the download is not complete meanwhile
            for (int i = 0; i < 5; i++)
            {
                bed.Frame();
                Assert.False(http.isDone);
            }
            Assert.True(File.Exists(file + WebRequestBase.SizeSuffix));

            gate.Set();
            bed.RunUntilDone(http);
            Assert.Null(http.error);
            Assert.True(onPool);
            Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
            Assert.Equal(data, File.ReadAllBytes(file));
            Assert.False(File.Exists(file + WebRequestBase.SizeSuffix));
            Assert.Empty(bed.Errors);
        }
        finally
        {
            gate.Set();
            WebRequestBase.s_onFinishingFile = null;
        }
    }

    [Theory]
    [InlineData("client")]
    [InlineData("engine")]
    public void AFailedCloseEndsTheDownloadWithItsErrorAndKeepsTheSideFile(string downloader)
    {
        using var bed = new HttpTestBed();
        var data = HttpTestBed.Content(1 << 20, 12);
        bed.Server.SetFile("f.bin", data);
        if (downloader == "engine") HttpFactory.downfile = HttpFactory.DownEngine;
        var file = bed.Local("f.bin");
        WebRequestBase.s_onFinishingFile = f =>
        {
            if (f == file) throw new IOException("disk gone");
        };
        try
        {
            var http = HttpFactory.Down(bed.Server.Url("f.bin"), file, 0, false);
            bed.RunUntilDone(http);
            Assert.Equal("disk gone", http.error);
            // without a side file the file would count as complete next time
            Assert.True(File.Exists(file + WebRequestBase.SizeSuffix));
            Assert.Contains(bed.Errors, e => e.Contains("disk gone"));
        }
        finally
        {
            WebRequestBase.s_onFinishingFile = null;
        }
    }
}
