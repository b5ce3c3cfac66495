/*
 * Exercises the file logger from its static calls down to the bytes on disk. A test opens a
 * LoggerScope, logs through Logger, EngineLog or the facade, then calls Release or Flush so that
 * the writer thread has finished before the file is read. The path is taken from logfile before
 * Release, because Instance is null afterwards. Failure and slow-disk tests create the scope
 * without a logger, install FlakyStreams through Logger.OpenStream and only then call
 * CreateInstance.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Common.Tests.Infrastructure;
using Engine;

namespace Common.Tests.Foundation.Log;

public class LoggerTests
{
    /// <summary>
    /// CallerFilePath is filled in at compile time with the path of this source file, so the golden
    /// folder is found beside the source and not in the build output.
    /// </summary>
    private static string Golden(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "golden", name);

    [Fact]
    public void ARunWritesTheBannerAndTheRecordLinesByteForByte()
    {
        // Both the 2.5 argument and start.ToString() depend on the culture, so it is fixed before
        // anything is formatted.
        using var culture = new CultureScope("en-US");
        var start = new DateTime(2024, 5, 6, 7, 8, 9, 123);
        using var s = new LoggerScope(start);
        var logfile = Logger.Instance.logfile;

        // Without arguments the text is not treated as a format, so "{0}" must reach the file as
        // it stands.
        Logger.LogDebug("plain {0} kept");
        Logger.LogWarning("w {0} {1} {2}", 1, 2.5, "text");
        s.Clock.Advance(TimeSpan.FromMilliseconds(1));
        Logger.LogError("e {0}", new object[] { "x" });
        // The clock goes from 9.123 s to 9.124 s and now to 10.005 s, which carries into the next
        // second and leaves a millisecond part of 5, showing that it is written without padding.
        s.Clock.Advance(TimeSpan.FromMilliseconds(881));
        Logger.LogException(new Exception("boom"));
        EngineLog.Write("engine said", "at somewhere", LogType.Warning);
        EngineLog.Write("odd kind", "", (LogType)7);
        global::Log.Set(new Kp.CommonLog());
        global::Log.Error("{", 1);
        // Moves the clock from 7:08:10.005 to 23:59:59.999, the last millisecond of the day.
        s.Clock.Advance(new TimeSpan(16, 51, 49) + TimeSpan.FromMilliseconds(994));
        Logger.LogDebug("中文 text");
        Logger.Instance.Release();

        Assert.Equal(s.CacheDir + "/Logger2024-5-6-7-8-9.log", logfile);
        // The golden text stores its line ends as plain "\n"; lines ending in "+" and the line
        // ending in the start time are given the platform's line end. {now} has to be filled in
        // first, since the last Replace searches for the time it inserts.
        var expected = File.ReadAllText(Golden("run.log"), new UTF8Encoding(false))
            .Replace("{now}", start.ToString())
            .Replace("{tid}", Environment.CurrentManagedThreadId.ToString())
            .Replace("+\n", "+" + Environment.NewLine)
            .Replace(start.ToString() + "\n", start.ToString() + Environment.NewLine);
        var bytes = File.ReadAllBytes(logfile);
        // The file starts with the UTF-8 byte order mark. It is checked by itself and skipped
        // below, as decoding would turn it into an extra character.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal(expected, Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3));
    }

    [Fact]
    public void ASecondRunDeletesTheOldLogFilesOfItsOwnFolderOnly()
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 2, 3, 4, 5));
        var first = Logger.Instance.logfile;
        Logger.Instance.Release();
        // Four files that must survive: another extension, an extension that only begins with
        // .log, a .log in a subfolder and a .log outside the cache folder.
        File.WriteAllText(s.CacheDir + "/keep.txt", "x");
        File.WriteAllText(s.CacheDir + "/keep.logx", "x");
        Directory.CreateDirectory(s.CacheDir + "/sub");
        File.WriteAllText(s.CacheDir + "/sub/old.log", "x");
        File.WriteAllText(s.Dir["outside.log"], "x");

        // The file name has a resolution of one second, so without this step both runs would use
        // the same name and the deletion could not be seen.
        s.Clock.Advance(TimeSpan.FromSeconds(1));
        Logger.CreateInstance();
        var second = Logger.Instance.logfile;
        // The old files go in the writer thread's first pass, which a flush waits for.
        Logger.Instance.Flush();

        Assert.False(File.Exists(first));
        Assert.True(File.Exists(second));
        // The logger still has this file open for writing, so the reader must allow write sharing
        // to be able to open it.
        using (var read = new FileStream(second, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            Assert.Contains("Logger singleton created.", new StreamReader(read).ReadToEnd());
        // Ordinal order puts the capital L of the log file before the small k, and "keep.logx"
        // before "keep.txt".
        Assert.Equal(new[] { Path.GetFileName(second), "keep.logx", "keep.txt" },
            Directory.GetFiles(s.CacheDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(File.Exists(s.CacheDir + "/sub/old.log"));
        Assert.True(File.Exists(s.Dir["outside.log"]));
    }

    [Fact]
    public void ProducersOnManyThreadsLoseNoLineAndKeepTheirOwnOrder()
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1));
        const int threads = 8, each = 3000;
        var ids = new int[threads];
        // Holds the workers back until they have all been started, so that their calls overlap as
        // much as possible.
        using var go = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            ids[t] = Environment.CurrentManagedThreadId;
            go.Wait();
            for (int i = 0; i < each; ++i) Logger.LogDebug("p{0} n{1}", t, i);
        })).ToList();
        workers.ForEach(w => w.Start());
        go.Set();
        workers.ForEach(w => w.Join());
        var logfile = Logger.Instance.logfile;
        Logger.Instance.Release();

        // "tid:{id} Log:{time} {ms} p{t} n{i}"
        var records = File.ReadAllLines(logfile).Where(l => l.StartsWith("tid:")).Select(l => l.Split(' ')).ToList();
        Assert.Equal(threads * each, records.Count);
        // For "tid:9 Log:2024-1-1,0:0:0 0 p3 n17" the split gives r[0] = "tid:9", r[3] = "p3" and
        // r[4] = "n17". Order is checked within one producer only, as lines of different producers
        // may interleave in any way.
        for (int t = 0; t < threads; ++t)
        {
            var mine = records.Where(r => r[3] == "p" + t).ToList();
            Assert.All(mine, r => Assert.Equal("tid:" + ids[t], r[0]));
            Assert.Equal(Enumerable.Range(0, each).Select(i => "n" + i), mine.Select(r => r[4]));
        }
    }

    [Fact]
    public void TheWriterThreadWritesWithoutBeingAsked()
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1));
        Logger.LogWarning("soon");
        var logfile = Logger.Instance.logfile;
        // Uses the real time, since the logger's clock is pinned and would never reach a deadline.
        // The file is polled without Flush or Release, because either would make the writer act on
        // request.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        string text = "";
        while (DateTime.UtcNow < deadline && !text.Contains("soon"))
        {
            Thread.Sleep(20);
            using var f = new FileStream(logfile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            text = new StreamReader(f).ReadToEnd();
        }
        Assert.Contains("Warning:2024-1-1,0:0:0 0 soon\r\n", text);
    }

    [Fact]
    public void AfterReleaseLogCallsAreDroppedAndASecondReleaseIsHarmless()
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1));
        // The reference is kept because Instance becomes null, and the second Release needs the
        // same object.
        var logger = Logger.Instance;
        var logfile = logger.logfile;
        logger.Release();
        Assert.False(Logger.IsHas);
        Assert.Null(Logger.Instance);
        // Taken after Release, so the length is final and any later growth would show a record
        // that was not dropped.
        var length = new FileInfo(logfile).Length;

        Logger.LogError("dropped {0}", 1);
        Logger.LogError("dropped");
        EngineLog.Error("dropped too");
        logger.Release();
        Assert.Equal(length, new FileInfo(logfile).Length);
    }

    [Fact]
    public void AMalformedFormatThrowsToTheDirectCallerAndQueuesNothing()
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1));
        // Repeated, as a format coming again is formatted from its parsed form.
        for (int i = 0; i < 3; ++i)
        {
            // One format asks for an argument that is not there, the other never closes its brace.
            // The direct call lets the exception out, while the facade turns such a format into
            // plain text.
            Assert.Throws<FormatException>(() => Logger.LogDebug("{1}", "only one"));
            Assert.Throws<FormatException>(() => Logger.LogWarning("{0", "open"));
        }
        Assert.Throws<ArgumentNullException>(() => Logger.LogException(null));
        Logger.LogDebug("after");
        var logfile = Logger.Instance.logfile;
        Logger.Instance.Release();
        var records = File.ReadAllLines(logfile).Where(l => l.StartsWith("tid:")).ToList();
        // Neither the six failed format calls nor the null exception may leave even a partial
        // record, so "after" stands alone.
        Assert.Single(records);
        Assert.EndsWith(" after", records[0]);
    }

    [Fact]
    public void AFormatThatComesAgainWritesWhatItsFirstCallWrote()
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1));
        // With 7, 255 and "z" this gives "    7|00FF|7  |{z}": right-aligned, hexadecimal,
        // left-aligned and inside escaped braces. Argument 0 is used twice with different widths.
        const string Format = "{0,5}|{1:X4}|{0,-3}|{{{2}}}";
        var objs = new object[] { 7, 255, "z" };
        for (int i = 0; i < 3; ++i)
        {
            Logger.LogDebug(Format, 7, 255, "z");
            Logger.LogDebug(Format, objs);
        }
        var logfile = Logger.Instance.logfile;
        Logger.Instance.Release();
        // The limit of four parts keeps the message whole, including its own spaces, here the four
        // leading ones from the width of 5.
        var records = File.ReadAllLines(logfile).Where(l => l.StartsWith("tid:")).Select(l => l.Split(' ', 4)[3]).ToList();
        // Three rounds of two calls give six lines; the separate arguments and the array must
        // produce the same text.
        Assert.Equal(Enumerable.Repeat(string.Format(Format, 7, 255, "z"), 6), records);
    }

    /// <summary>
    /// Covers escaped braces, repeated and reordered indexes, nulls, widths and format strings. For
    /// example "{{{0}}} and }}{1}{{" gives "{a} and }b{", and "{0, 3} {1:x}" gives "  s t", as a
    /// string ignores its format part. The last case is 300 + 100 + 300 = 700 characters long.
    /// </summary>
    public static TheoryData<string, object[]> PlainArguments => new()
    {
        { "{0} of {1}", new object[] { "alpha", "beta" } },
        { "{{{0}}} and }}{1}{{", new object[] { "a", "b" } },
        { "{1}{0}{1}", new object[] { "x", null } },
        { "{0}", new object[] { null } },
        { "{0, 3} {1:x}", new object[] { "s", "t" } },
        { "{0,6:F2}|{1}|{2}", new object[] { 3.14159, -12L, true } },
        { "[{0}] {1} {2}", new object[] { null, 'c', 2.5m } },
        { "n={0:X4}", new object[] { 255 } },
        // Longer than the stack buffer of the plain-argument path.
        { "{0}{1}{0}", new object[] { new string('x', 300), new string('y', 100) } },
    };

    [Theory]
    [MemberData(nameof(PlainArguments))]
    public void RepeatedFormatsWithPlainArgumentsWriteWhatStringFormatWrites(string format, object[] args)
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1));
        for (int i = 0; i < 4; ++i)
        {
            // The elements are passed one by one, so the overload is chosen by argument count and
            // a null element stays an argument instead of becoming a null array. The three counts
            // also go to three different levels.
            switch (args.Length)
            {
                case 1: Logger.LogDebug(format, args[0]); break;
                case 2: Logger.LogWarning(format, args[0], args[1]); break;
                default: Logger.LogError(format, args[0], args[1], args[2]); break;
            }
        }
        var logfile = Logger.Instance.logfile;
        Logger.Instance.Release();
        var records = File.ReadAllLines(logfile).Where(l => l.StartsWith("tid:")).Select(l => l.Split(' ', 4)[3]).ToList();
        Assert.Equal(Enumerable.Repeat(string.Format(format, args), 4), records);
    }

    /// <summary>
    /// One code point outside the basic plane: two chars in a string, four bytes in UTF-8. Cutting
    /// between the two chars would turn it into replacement characters.
    /// </summary>
    private const string Pair = "\uD83D\uDE00";

    /// <summary>
    /// The first two texts hold a lone high and a lone low surrogate. The long ones are 30,000
    /// pairs, so 60,000 chars and 120,000 bytes; their prefixes of 0 to 3 chars shift where a piece
    /// boundary falls relative to a pair, and the last also ends in a lone high surrogate.
    /// </summary>
    public static TheoryData<string> EncodedTexts => new()
    {
        "a\uD800",
        "\uDC00b",
        "x" + Pair + "y中",
        // Longer than a block and than the writer's line buffer, with each alignment of the pairs to its pieces.
        string.Concat(Enumerable.Repeat(Pair, 30000)),
        "a" + string.Concat(Enumerable.Repeat(Pair, 30000)),
        "ab" + string.Concat(Enumerable.Repeat(Pair, 30000)),
        "abc" + string.Concat(Enumerable.Repeat(Pair, 30000)) + "\uD800",
    };

    [Theory]
    [MemberData(nameof(EncodedTexts))]
    public void ATextIsWrittenInUtf8WithUnpairedSurrogatesReplaced(string text)
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1));
        Logger.LogDebug(text);
        var logfile = Logger.Instance.logfile;
        Logger.Instance.Release();
        // Encoding.UTF8 replaces an unpaired surrogate with U+FFFD, which is the result the logger
        // must match. A record begins with "\n" and ends with "\r\n" on all platforms.
        var expected = Encoding.UTF8.GetBytes($"\ntid:{Environment.CurrentManagedThreadId} Log:2024-1-1,0:0:0 0 {text}\r\n");
        var bytes = File.ReadAllBytes(logfile);
        // Only the tail is compared, since the byte order mark and the banner come before the
        // record.
        Assert.Equal(expected, bytes[^expected.Length..]);
    }

    [Fact]
    public void ANullPlainTextWritesAnEmptyLineEvenOnAReusedRecord()
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1));
        var logger = Logger.Instance;
        Logger.LogDebug("formatted {0}", "before");
        // Waits until the record is written and can be reused. If the next call got a new record,
        // text left over from "before" could not show up.
        logger.Flush();
        // The next record is the one just written, back from the pool.
        Logger.LogWarning(null);
        var logfile = logger.logfile;
        logger.Release();
        var records = File.ReadAllLines(logfile).Where(l => l.StartsWith("tid:")).Select(l => l.Split(' ', 4)).ToList();
        Assert.Equal(2, records.Count);
        Assert.StartsWith("Warning:", records[1][1]);
        // The space after the millisecond part is still written, so the split yields a fourth,
        // empty part.
        Assert.Equal("", records[1][3]);
    }

    private sealed class Chatty
    {
        /// <summary>
        /// Logs in the middle of the outer call's formatting, so any formatting buffer shared by
        /// the two calls would be overwritten here.
        /// </summary>
        public override string ToString()
        {
            Logger.LogDebug("inner {0}", "x");
            return "outer-arg";
        }
    }

    [Fact]
    public void AnArgumentThatLogsWhileBeingFormattedKeepsBothLinesWhole()
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1));
        Logger.LogDebug("outer {0} {1}", new Chatty(), "end");
        var logfile = Logger.Instance.logfile;
        Logger.Instance.Release();
        var records = File.ReadAllLines(logfile).Where(l => l.StartsWith("tid:")).Select(l => l.Split(' ', 4)[3]).ToList();
        // The inner line comes first because the outer record is queued only after its arguments
        // have been turned into text.
        Assert.Equal(new[] { "inner x", "outer outer-arg end" }, records);
    }

    [Fact]
    public void TheHookSeesEachRecordOfTheStaticOperationsFirst()
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1));
        var seen = new List<(string, string, LogType)>();
        // The hook gets the finished text, "a 1" and not the format, with an empty stack trace.
        // The EngineLog message below must not reach it.
        Logger._LogCallback_ = (c, st, t) => seen.Add((c, st, t));
        Logger.LogWarning("a {0}", 1);
        Logger.LogError("b");
        EngineLog.Write("engine", "", LogType.Log);
        Assert.Equal(new[] { ("a 1", "", LogType.Warning), ("b", "", LogType.Error) }, seen);
    }

    [Fact]
    public void ALoggerThatCannotOpenItsFileReportsItAndDropsRecords()
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1), create: false);
        // Has to be set before CreateInstance, which opens the file; this is why the scope is told
        // not to create the logger.
        Logger.OpenStream = (_, _) => throw new UnauthorizedAccessException("no access");
        Logger.CreateInstance();
        Assert.False(Logger.IsHas);
        Assert.Null(Logger.Instance);
        Logger.LogError("dropped");
        // The failure has to come out through the engine log, as there is no log file to hold it.
        Assert.Single(s.EngineMessages, m => m.Type == LogType.Error && m.Condition.Contains("no access"));
    }

    [Fact]
    public void AWriteErrorIsReportedOnceAndLoggingGoesOnOnceTheFileWorksAgain()
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1), create: false);
        var flaky = new FlakyStreams();
        Logger.OpenStream = flaky.Open;
        Logger.CreateInstance();
        var logger = Logger.Instance;

        Logger.LogDebug("before");
        // Each Flush makes the writer deal with the queued record before Broken changes, so
        // "before" meets a working disk and both lost lines a failing one.
        logger.Flush();
        flaky.Broken = true;
        Logger.LogDebug("lost 1");
        logger.Flush();
        Logger.LogDebug("lost 2");
        logger.Flush();
        flaky.Broken = false;
        Logger.LogDebug("after");
        var logfile = logger.logfile;
        logger.Release();

        // Two records fail, but only one message may be reported for the whole outage.
        Assert.Single(s.EngineMessages, m => m.Type == LogType.Error && m.Condition.StartsWith("Logger cannot write"));
        var text = File.ReadAllText(logfile);
        Assert.Contains(" before\r\n", text);
        Assert.Contains(" after\r\n", text);
        Assert.DoesNotContain("lost", text);
        // Opens also counts refused attempts, as it is raised before Broken is checked. Three fits
        // the open at creation, one refused during the outage and the one that succeeds
        // afterwards.
        Assert.Equal(3, flaky.Opens);
    }

    [Fact]
    public void AfterAWriteBrokeOffMidLineTheNextRecordStartsALineOfItsOwn()
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1), create: false);
        var flaky = new FlakyStreams();
        Logger.OpenStream = flaky.Open;
        Logger.CreateInstance();
        var logger = Logger.Instance;

        Logger.LogDebug("before");
        logger.Flush();
        // The next write stores half of its bytes and then sets Broken, leaving a cut-off line at
        // the end of the file.
        flaky.BreakHalfWay = true;
        Logger.LogDebug("a record that reaches the disk only in part");
        logger.Flush();
        // Only Broken needs clearing, since BreakHalfWay resets itself when it takes effect.
        flaky.Broken = false;
        Logger.LogDebug("after");
        var logfile = logger.logfile;
        logger.Release();

        var lines = File.ReadAllLines(logfile);
        // A "tid:" beyond the first position would mean a record was glued to the cut-off one. The
        // length check comes first because IndexOf with a start of 1 throws on an empty line.
        Assert.DoesNotContain(lines, l => l.Length > 1 && l.IndexOf("tid:", 1, StringComparison.Ordinal) >= 0);
        Assert.Contains(lines, l => l.StartsWith("tid:") && l.Split(' ', 4)[3] == "after");
    }

    [Fact]
    public void AProducerFasterThanTheDiskWaitsWithABoundedBacklogAndLosesNothing()
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1), create: false);
        var flaky = new FlakyStreams();
        Logger.OpenStream = flaky.Open;
        Logger.CreateInstance();
        var logger = Logger.Instance;
        const int Total = 20_000;
        var text = new string('x', 100);
        int logged = 0;
        var producer = new Thread(() =>
        {
            for (int i = 0; i < Total; ++i)
            {
                Logger.LogDebug("{0} {1}", i, text);
                // Counts calls that have returned, so a call blocked inside LogDebug is not
                // included. Volatile makes the value visible to the polling thread.
                Volatile.Write(ref logged, i + 1);
            }
        });
        // Stops the disk before the producer starts, so the writer cannot take anything off the
        // backlog during the measurement.
        flaky.Flowing.Reset();
        try
        {
            producer.Start();
            // The writer is stuck in a write: the producer must come to a stop instead of queueing everything.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            // The producer counts as stopped when two readings 100 ms apart are equal and its
            // thread is in a wait; equal readings alone could just mean that it got no processor
            // time. Starting at -1 keeps the first reading from matching a count of 0.
            int before = -1, now = 0;
            while (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
                now = Volatile.Read(ref logged);
                if (now == before && (producer.ThreadState & ThreadState.WaitSleepJoin) != 0) break;
                before = now;
            }
            // About sixteen blocks of some 150 lines each wait for the writer, one more is being filled.
            Assert.InRange(now, 1, 4000);
        }
        finally
        {
            // Runs even when the range check fails; otherwise the writer would stay stuck in its
            // write and the producer would wait forever.
            flaky.Flowing.Set();
        }
        producer.Join();
        var logfile = logger.logfile;
        logger.Release();

        // Five parts here, so that index 3 is just the number and the 100 filler characters fall
        // into index 4.
        var records = File.ReadAllLines(logfile).Where(l => l.StartsWith("tid:")).Select(l => l.Split(' ', 5)[3]).ToList();
        Assert.Equal(Enumerable.Range(0, Total).Select(i => i.ToString()), records);
    }

    [Fact]
    public void LinesOfTwoThreadsKeepTheOrderInWhichTheyWereQueued()
    {
        // Each thread logs only after the other's line is queued, so the queue order is known exactly;
        // with a pinned clock every record has the same time, which must not matter.
        using var s = new LoggerScope(new DateTime(2024, 1, 1));
        const int Rounds = 2000;
        // One permit for a and none for b, so a goes first and the threads then alternate
        // strictly: a 0, b 0, a 1, b 1 and so on.
        using var turnA = new SemaphoreSlim(1);
        using var turnB = new SemaphoreSlim(0);
        void Run(string name, SemaphoreSlim mine, SemaphoreSlim other)
        {
            for (int i = 0; i < Rounds; i++)
            {
                mine.Wait();
                Logger.LogDebug("{0} {1}", name, i);
                // Hands over the turn only after LogDebug has returned, when the line is already
                // queued.
                other.Release();
            }
        }
        var a = new Thread(() => Run("a", turnA, turnB));
        var b = new Thread(() => Run("b", turnB, turnA));
        a.Start();
        b.Start();
        a.Join();
        b.Join();
        var logfile = Logger.Instance.logfile;
        Logger.Instance.Release();

        var records = File.ReadAllLines(logfile).Where(l => l.StartsWith("tid:")).Select(l => l.Split(' ', 4)[3]).ToList();
        var expected = Enumerable.Range(0, Rounds).SelectMany(i => new[] { "a " + i, "b " + i });
        Assert.Equal(expected, records);
    }

    [Fact]
    public void AnUnhandledExceptionIsWrittenBeforeTheFileIsFlushed()
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1));
        var logger = Logger.Instance;
        // Called through reflection because the method is not public, and a real unhandled
        // exception would end the test process.
        var handler = typeof(Logger).GetMethod("OnUnhandledException",
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;

        handler.Invoke(logger, [null, new UnhandledExceptionEventArgs(new InvalidOperationException("boom"), true)]);

        // Read without Release or Flush, so the handler itself must have brought the text to disk
        // before returning.
        Assert.Contains("Message:boom", File.ReadAllText(logger.logfile));
    }

    [Fact]
    public void TheFacadeThroughCommonLogNeverThrowsOnABraceInAPath()
    {
        using var s = new LoggerScope(new DateTime(2024, 1, 1));
        global::Log.Set(new Kp.CommonLog());
        // "{odd}" is not a valid placeholder, so formatting with the argument fails. The text must
        // then be written as it is, still as an Error and without the argument.
        global::Log.Error("/data/{odd}/file.bin Writer Error!", "/data/{odd}/file.bin");
        var logfile = Logger.Instance.logfile;
        Logger.Instance.Release();
        Assert.Contains(" Error:2024-1-1,0:0:0 0 /data/{odd}/file.bin Writer Error!\r\n", File.ReadAllText(logfile));
    }

    [Fact]
    public void RecordTimeAndNowTimeUseTheirFormats()
    {
        // Single-digit parts show that nothing is padded: 23:05:09.007 becomes "23:5:9 7".
        var r = new Logger.LogData { time = new DateTime(2024, 12, 31, 23, 5, 9, 7) };
        Assert.Equal("2024-12-31,23:5:9 7", r.Time);
        // No logger is created, so GetNowTime and RootPath have to work from the clock and the app
        // folder alone.
        using var s = new LoggerScope(new DateTime(2024, 3, 4, 5, 6, 7), create: false);
        Assert.Equal("2024-3-4-5-6-7", Logger.GetNowTime());
        Assert.Equal(s.CacheDir + "/", Logger.RootPath);
    }

    /// <summary>File streams on the log file that fail every write and flush while <see cref="Broken"/> is set.</summary>
    private sealed class FlakyStreams
    {
        /// <summary>
        /// Volatile, as the test thread sets it while the logger's writer thread reads it.
        /// </summary>
        public volatile bool Broken;
        /// <summary>The next write stores the first half of its bytes, then the disk breaks.</summary>
        public volatile bool BreakHalfWay;
        /// <summary>Writes wait while this is reset, as on a disk that has stopped taking bytes.</summary>
        public readonly ManualResetEventSlim Flowing = new(true);
        public int Opens;

        public Stream Open(string path, bool append)
        {
            // Counted before the Broken check, so that failed attempts are included.
            ++Opens;
            if (Broken) throw new IOException("still broken");
            // Append keeps what an earlier stream wrote, while Create empties the file. Sharing is
            // open so that tests can read the file while it is in use.
            return new Flaky(this, new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite));
        }

        /// <summary>
        /// Reads the switches from its owner at each call, so changing them also affects streams
        /// that are already open.
        /// </summary>
        private sealed class Flaky(FlakyStreams owner, FileStream inner) : Stream
        {
            public override bool CanRead => false;
            public override bool CanSeek => inner.CanSeek;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }
            public override void Flush() { Check(); inner.Flush(); }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
            public override void SetLength(long value) => inner.SetLength(value);
            /// <summary>
            /// Forwards to the span overload, so both ways of writing meet the same stall and
            /// failure rules.
            /// </summary>
            public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
            public override void Write(ReadOnlySpan<byte> buffer)
            {
                // Waits before checking, so a disk that breaks during the stall still fails this
                // write.
                owner.Flowing.Wait();
                Check();
                if (owner.BreakHalfWay)
                {
                    owner.BreakHalfWay = false;
                    owner.Broken = true;
                    // Of 10 bytes, 5 are stored and flushed so that they really are in the file.
                    // The Check after that throws, as Broken has just been set, and the full write
                    // below is not reached.
                    inner.Write(buffer[..(buffer.Length / 2)]);
                    inner.Flush();
                    Check();
                }
                inner.Write(buffer);
            }
            /// <summary>
            /// Makes no Check, so a stream can be closed and its file handle given back even while
            /// the disk counts as broken.
            /// </summary>
            protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
            private void Check() { if (owner.Broken) throw new IOException("disk gone"); }
        }
    }
}
