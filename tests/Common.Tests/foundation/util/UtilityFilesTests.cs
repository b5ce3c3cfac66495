/*
 * Exercises the file, stream, folder, thread and iterator helpers of `Utility`. File tests work
 * inside a `TempDir`, whose indexer supplies paths below it, and tests of logged failures install
 * a `LogCapture` before the call so the entries can be inspected. Many of these helpers report
 * trouble through the log or a false result instead of throwing, so the tests check the log and
 * the state left on disk. The thread test instead coordinates a worker with the test thread
 * through an event.
 */
using Common.Tests.Infrastructure;
using XTools;

namespace Common.Tests.Foundation.Util;

public class UtilityFilesTests
{
    [Theory]
    [InlineData(null, "UpdateTemp")]
    [InlineData("", "UpdateTemp")]
    [InlineData("a.apk", "UpdateTemp/a.apk")]
    public void UpdateTempPathSitsInTheTemporaryRoot(string name, string expected)
    {
        // A null or empty name yields the folder itself, without a trailing slash.
        Assert.Equal(ResourcesPath.LocalTempPath + expected, Utility.GetUpdateTempPath(name));
    }

    /// <summary>
    /// The limits are exclusive for bytes and inclusive for megabytes: 1024 stays "1024 b", while
    /// 1048576 is already "1.00m". One byte less is 1023.999k, which rounds to "1024.0k". There is
    /// no larger unit, so 6 GB reads "6144.00m".
    /// </summary>
    [Theory]
    [InlineData(0L, "0 b")]
    [InlineData(1024L, "1024 b")]
    [InlineData(1025L, "1.0k")]
    [InlineData(1536L, "1.5k")]
    [InlineData(1048575L, "1024.0k")]
    [InlineData(1048576L, "1.00m")]
    [InlineData(5000000L, "4.77m")]
    [InlineData(6L * 1024 * 1024 * 1024, "6144.00m")]
    public void SizeTextsFollowTheirThresholds(long bytes, string expected)
    {
        // The expected texts use a decimal point, which depends on the current culture.
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, Utility.ToMb(bytes));
    }

    [Fact]
    public void SaveToFileReplacesTheFileOnlyWhenTheWriterFinishes()
    {
        using var dir = new TempDir();
        using var capture = new LogCapture();
        // The parent folders do not exist yet, so saving has to create them. The braces show that
        // the path reaches the log as an argument; used as part of the format string, "{odd}"
        // would break the formatting.
        var file = dir["deep/{odd}/save.bin"];

        Utility.SaveToFile(file, w => w.Write(42));
        Assert.Equal(BitConverter.GetBytes(42), File.ReadAllBytes(file));

        // The flush pushes the 7 out before the failure, so the old 42 survives only if the
        // callback writes somewhere other than the target file.
        Utility.SaveToFile(file, w => { w.Write(7); w.Flush(); throw new IOException("midway"); });
        Assert.Equal(BitConverter.GetBytes(42), File.ReadAllBytes(file));
        // No partly written file may stay beside the target after a failure.
        Assert.Equal(new[] { "save.bin" }, Directory.GetFiles(dir["deep/{odd}"]).Select(System.IO.Path.GetFileName));
        // A failure makes two log entries in this order: the exception itself, then an error
        // naming the target path.
        Assert.Collection(capture.Log.Calls,
            c => Assert.IsType<IOException>(c.Ex),
            c => Assert.Equal(("Error", "{0} Writer Error!", file), (c.Method, c.Format, c.Args[0])));
    }

    [Theory]
    [InlineData("close")]
    [InlineData("dispose")]
    [InlineData("stream")]
    public void SaveToFileKeepsTheDataOfACallbackThatClosesItsWriter(string how)
    {
        using var dir = new TempDir();
        using var capture = new LogCapture();
        var file = dir["save.bin"];
        // The old content is a single byte, so finding the four bytes of 42 later proves that the
        // file was replaced.
        File.WriteAllBytes(file, new byte[] { 1 });
        // A callback may close the writer or its underlying stream itself. That still counts as
        // success: the data must be kept, nothing logged and no extra file left behind.
        Utility.SaveToFile(file, w =>
        {
            w.Write(42);
            if (how == "close") w.Close();
            else if (how == "dispose") w.Dispose();
            else w.BaseStream.Close();
        });
        Assert.Equal(BitConverter.GetBytes(42), File.ReadAllBytes(file));
        Assert.Empty(capture.Log.Calls);
        Assert.Equal(new[] { "save.bin" }, Directory.GetFiles(dir.Path).Select(System.IO.Path.GetFileName));
    }

    [Fact]
    public void SaveToFileWithAFailingFirstWriteLeavesNoFile()
    {
        using var dir = new TempDir();
        using var capture = new LogCapture();
        var file = dir["new.bin"];
        // The target does not exist beforehand, so the folder has to end up empty: neither the
        // target nor a working file may remain.
        Utility.SaveToFile(file, _ => throw new InvalidOperationException());
        Assert.Empty(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void ReadByFileLogsFailuresAndSkipsANullStream()
    {
        using var dir = new TempDir();
        using var capture = new LogCapture();
        bool called = false;
        // The second argument opens the stream. When it returns null, the reader callback is
        // skipped silently, with no log entry.
        Utility.ReadByFile(dir["none.bin"], _ => null, _ => called = true);
        Assert.False(called);
        Assert.Empty(capture.Log.Calls);

        // A null opener falls back to opening the path as a file. The missing file is then logged
        // rather than thrown, and "{1}" in its name must not be taken for a format placeholder.
        Utility.ReadByFile(dir["missing {1}.bin"], null, _ => called = true);
        Assert.False(called);
        Assert.Collection(capture.Log.Calls,
            c => Assert.IsType<FileNotFoundException>(c.Ex),
            c => Assert.Equal(("Error", "{0} ReadByFile Error!"), (c.Method, c.Format)));

        File.WriteAllBytes(dir["ok.bin"], BitConverter.GetBytes(9));
        int value = 0;
        Utility.ReadByFile(dir["ok.bin"], null, r => value = r.ReadInt32());
        Assert.Equal(9, value);
    }

    [Fact]
    public void ReadByStreamClosesTheCallersStreamEvenOnError()
    {
        using var capture = new LogCapture();
        // One byte is too short for `ReadInt32`, which needs four, so the callback fails with an
        // `EndOfStreamException` that the helper logs. The stream belongs to the caller but is
        // closed all the same, so it cannot be reused after the call.
        var ms = new MemoryStream(new byte[] { 1 });
        Utility.ReadByStream(ms, r => r.ReadInt32());
        Assert.False(ms.CanRead);
        Assert.IsType<EndOfStreamException>(Assert.Single(capture.Log.Exceptions));
    }

    [Fact]
    public void CopyStreamCopiesTheRestAndReportsFailures()
    {
        var input = new MemoryStream(Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray());
        // Copying starts at the current position, so 990 of the 1000 bytes remain. With a 64-byte
        // buffer that is 15 full blocks and a last one of 30, which must be written at its real
        // length.
        input.Position = 10;
        var output = new MemoryStream();
        Assert.True(Utility.CopyStream(input, output, new byte[64]));
        Assert.Equal(990, output.Length);

        var empty = new MemoryStream();
        Assert.True(Utility.CopyStream(new MemoryStream(), empty, new byte[4]));
        Assert.Equal(0, empty.Length);

        // The output is read-only, so its write throws; the helper turns that into false.
        Assert.False(Utility.CopyStream(new MemoryStream(new byte[5]), new MemoryStream(new byte[2], false), new byte[4]));
    }

    [Fact]
    public void CopyFolderLetsTheDelegateMoveOrSkipFiles()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir["src/sub"]);
        File.WriteAllText(dir["src/a.txt"], "a");
        File.WriteAllText(dir["src/skip.txt"], "s");
        File.WriteAllText(dir["src/sub/b.txt"], "b");

        // The delegate receives the destination path by reference: returning false skips the file,
        // and changing the path redirects the copy. The "moved" folder is not created beforehand,
        // so the copy must create the folder of the changed path.
        Utility.CopyFolder(dir["src"], dir["dst"], (ref string path) =>
        {
            if (path.EndsWith("skip.txt")) return false;
            if (path.EndsWith("a.txt")) path = path.Replace("/dst/", "/dst/moved/");
            return true;
        });
        Assert.Equal("a", File.ReadAllText(dir["dst/moved/a.txt"]));
        Assert.False(File.Exists(dir["dst/skip.txt"]));
        Assert.Equal("b", File.ReadAllText(dir["dst/sub/b.txt"]));

        // The casts select the `Func` overload instead of the `ref` delegate one. `GetFiles` lists
        // only the top level, so sub/b.txt does not appear in the result.
        Utility.CopyFolder(dir["src"], dir["dst2"], (Func<string, bool>)(p => !p.EndsWith("a.txt")));
        Assert.Equal(new[] { "skip.txt" }, Directory.GetFiles(dir["dst2"]).Select(System.IO.Path.GetFileName));
        // A missing source folder is no error and creates no destination.
        Utility.CopyFolder(dir["nothing"], dir["dst3"], (Func<string, bool>)null);
        Assert.False(Directory.Exists(dir["dst3"]));
    }

    [Fact]
    public void DeleteFolderRemovesTheTreeAndItsMetaFile()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir["a/b/c"]);
        File.WriteAllText(dir["a/b/c/x"], "");
        File.WriteAllText(dir["a/b/y"], "");
        File.WriteAllText(dir["a/b.meta"], "");
        File.WriteAllText(dir["a/keep"], "");
        // The trailing slash must be dropped before ".meta" is appended; otherwise the path would
        // be "a/b/.meta" and the file beside the folder would survive.
        Utility.DeleteFolder(dir["a/b"] + "/");
        Assert.False(Directory.Exists(dir["a/b"]));
        Assert.False(File.Exists(dir["a/b.meta"]));
        Assert.True(File.Exists(dir["a/keep"]));
        Utility.DeleteFolder(dir["a/none"]);
    }

    [Fact]
    public void RemoveFileDeletesTheSourcesFilesFromTheTarget()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir["src/sub"]);
        Directory.CreateDirectory(dir["dst/sub"]);
        foreach (var f in new[] { "x.txt", "y.bin", "sub/z.txt" })
        {
            File.WriteAllText(dir["src/" + f], "");
            File.WriteAllText(dir["dst/" + f], "");
        }
        File.WriteAllText(dir["dst/own.txt"], "");
        Utility.RemoveFile(dir["src"], dir["missing"], null);
        // A file leaves the target only if the source has the same relative path and the filter
        // accepts its name. So own.txt stays because the source lacks it, and y.bin because the
        // filter refuses it, while sub/z.txt goes.
        Utility.RemoveFile(dir["src"], dir["dst"], name => name.EndsWith(".txt"));
        Assert.Equal(new[] { "own.txt", "y.bin" }, Directory.GetFiles(dir["dst"]).Select(System.IO.Path.GetFileName).Order());
        Assert.Empty(Directory.GetFiles(dir["dst/sub"]));
    }

    [Fact]
    public void AbortThreadAsksAComputingThreadToStopAndStrikesNothingLater()
    {
        Exception seen = null;
        bool stopped = false;
        // Holds the worker until the test thread has seen the pending request; without it the
        // worker could clear the request before that check.
        using var asked = new ManualResetEventSlim();
        var t = new Thread(() =>
        {
            try
            {
                // The loop never blocks, so the worker has to notice the request by polling.
                long n = 0;
                while (!Utility.IsStopRequested()) n++;
                stopped = true;
                asked.Wait();
                // Unrelated waits afterwards are not struck by the request.
                Thread.Sleep(1);
                // Observing the request does not consume it: it stays pending through the wait and
                // the sleep, and keeps throwing until it is cleared.
                Assert.Throws<OperationCanceledException>(Utility.ThrowIfStopRequested);
                Utility.ClearStopRequest();
                Utility.ThrowIfStopRequested();
            }
            catch (Exception e) { seen = e; }
        });
        t.Start();
        Assert.False(Utility.IsStopRequested(t));
        // Only records a request and interrupts nothing; the worker ends by its own code. A null
        // thread is accepted and ignored.
        Utility.AbortThread(t);
        Utility.AbortThread(null);
        Assert.True(Utility.IsStopRequested(t));
        asked.Set();
        // The join comes before the captured variables are read, so the worker's writes are
        // complete and visible. `seen` carries any failed assertion from the worker, which would
        // otherwise go unhandled on that thread.
        Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        Assert.True(stopped);
        Assert.Null(seen);
        Assert.False(Utility.IsStopRequested());
    }

    [Fact]
    public void SafeMoveNextTurnsAnErrorIntoFalse()
    {
        using var capture = new LogCapture();
        // The first step yields 1 and the second throws, so the same enumerator shows both the
        // normal answer and the logged failure.
        static IEnumerable<int> Bad() { yield return 1; throw new InvalidOperationException(); }
        var e = Bad().GetEnumerator();
        Assert.True(Utility.SafeMoveNext(e));
        Assert.False(Utility.SafeMoveNext(e));
        Assert.IsType<InvalidOperationException>(Assert.Single(capture.Log.Exceptions));
        Assert.False(Utility.isLzma("a.lzma"));
    }
}
