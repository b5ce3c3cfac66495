/*
 * Runs MicroendPack against a local HTTP server and checks what it did in three places: the pack's
 * ResList, the cache folder and the server's request counts. A test publishes its files first,
 * because Init takes the version text and the file list from the server, then starts Init as a
 * routine and runs frames until it ends. StartPack does this for the plain cases; tests that must
 * look at the pack in the middle of its start call Init themselves. Downloads and routines move on
 * only while the bed runs frames, so waits go through RunUntil or RunFor.
 */
using System.Text;
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Resources.Microend;

public sealed class MicroendPackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// server, log and empty cache folder.
    /// </summary>
    private readonly MicroendBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Tests pick entries by position, so the order must stay: [0] is 5 bytes of text, [1] the
    /// 600,000-byte bundle and [2] 5,000 bytes in a subfolder. A plain start leaves out only the
    /// entry under "AB/".
    /// </summary>
    private static readonly (string, byte[])[] s_three =
    {
        ("Data/a.txt", MicroendBed.Bytes("alpha")),
        ("AB/ui.ab", Content(600_000, 1)),
        ("Data/sub/b.bin", Content(5000, 2)),
    };

    /// <summary>
    /// The seeded generator returns the same bytes for the same length and seed, so contents can be
    /// compared after a download. Another seed gives a body of equal length with another CRC-32,
    /// which the wrong-body test relies on.
    /// </summary>
    private static byte[] Content(int length, int seed)
    {
        var data = new byte[length];
        new Random(seed).NextBytes(data);
        return data;
    }

    /// <summary>
    /// Returns only after Init has run to its end. A consent that stays false would make RunUntil
    /// fail at its time limit, so the tests about waiting start the pack themselves. A second call
    /// in one test works on the cache folder the first one left, which is how a restart is played.
    /// </summary>
    private (MicroendPack Pack, ResourcesPack.MicroendInitInfo Info) StartPack(Func<bool> consent = null, bool downAll = false, List<Archive> archives = null)
    {
        var pack = new MicroendPack();
        var info = new ResourcesPack.MicroendInitInfo(consent) { isDownAll = downAll };
        var routine = _bed.Start(pack.Init(archives, _bed.Local, _bed.Root, info));
        _bed.RunUntil(() => routine.IsDone);
        return (pack, info);
    }

    [Fact]
    public void StartFetchesTheNonBundleFilesAndABundleComesOnFirstRequest()
    {
        _bed.Publish("1", s_three);
        var (pack, info) = StartPack();

        // The counts cover what this start has to fetch, not the whole list: three files are
        // listed, but the bundle is left for its first request.
        Assert.Equal(2, info.total);
        Assert.Equal(2, info.needDownCount);
        Assert.Equal(2, info.current);
        Assert.Equal(5 + 5000, info.currentSize);
        Assert.Equal("alpha", File.ReadAllText(_bed.Local + "Data/a.txt"));
        Assert.Equal(s_three[2].Item2, File.ReadAllBytes(_bed.Local + "Data/sub/b.bin"));
        Assert.Equal(0, _bed.Server.RequestsFor("m/AB/ui.ab"));
        Assert.Equal(MicroendPack.Type.Server, pack.ResList["AB/ui.ab"].type);

        // The local path it will have, before it is there.
        Assert.Equal(_bed.Local + "AB/ui.ab", pack.Find("AB/ui.ab", out int offset, out int length));
        Assert.Equal((0, 600_000), (offset, length));
        // The synchronous Find already gives a path for a file that is still on the server, but
        // there is no stream to hand out yet. Callers can't take a path from Find as proof that
        // the file exists.
        Assert.Null(pack.FindBaseStream("AB/ui.ab", out _));

        string got = null;
        pack.Find("AB/ui.ab", (p, o, l) => got = p);
        // The callback can't have run yet, because the download needs frames and none has run
        // since the request.
        Assert.Null(got);
        _bed.RunUntil(() => got != null);
        Assert.Equal(_bed.Local + "AB/ui.ab", got);
        Assert.Equal(s_three[1].Item2, File.ReadAllBytes(got));
        Assert.Equal(MicroendPack.Type.Local, pack.ResList["AB/ui.ab"].type);

        // A local entry answers before Find returns.
        got = null;
        pack.Find("AB/ui.ab", (p, o, l) => got = p);
        Assert.NotNull(got);

        // A separate FileList reads the list back from disk, so this checks what a later start
        // would find, not what the pack holds in memory.
        var saved = new FileList();
        saved.Init(_bed.Local + FileCache.current_filelist);
        Assert.Equal(3, saved.fileToCrc32.Count);
    }

    [Fact]
    public void DownAllFetchesTheBundlesAtStartToo()
    {
        _bed.Publish("1", s_three);
        // With downAll the bundle joins the totals, so the expected counts go from 2 to 3.
        var (_, info) = StartPack(downAll: true);
        Assert.Equal(3, info.total);
        Assert.Equal(3, info.needDownCount);
        Assert.Equal(1, _bed.Server.RequestsFor("m/AB/ui.ab"));
    }

    [Fact]
    public void ASecondStartFindsEverythingCachedAndDownloadsNothing()
    {
        _bed.Publish("1", s_three);
        StartPack(downAll: true);
        // Taken after the first start has ended, so the difference below belongs to the second
        // start alone.
        int before = _bed.Server.RequestCount;

        // This start runs without downAll, yet the bundle also comes out as Local below, because
        // the first start left it in the cache.
        var (pack, info) = StartPack();
        Assert.Equal(before + 1, _bed.Server.RequestCount); // the version text only
        Assert.Equal(0, info.needDownCount);
        Assert.All(pack.ResList.Values, r => Assert.Equal(MicroendPack.Type.Local, r.type));
        using var s = pack.FindBaseStream("Data/a.txt", out int length);
        Assert.Equal(5, length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutTheServerTheStoredListAndFilesServe(bool downAll)
    {
        _bed.Publish("1", s_three);
        StartPack(downAll: downAll);
        // The fault is added only after the first start has filled the cache, and it names no
        // path, so it isn't tied to one file.
        _bed.Server.AddFault(new HttpFault { Times = 0, Status = 503, Body = "offline" });

        var (pack, info) = StartPack();
        // All three entries are known although the server answers 503, so the list must have come
        // from the cache folder.
        Assert.Equal(3, pack.ResList.Count);
        using (var s = pack.FindBaseStream("Data/a.txt", out int length))
            Assert.Equal(5, length);
        Assert.Equal(MicroendPack.Type.Local, pack.ResList["Data/sub/b.bin"].type);
        // A file that was never fetched is the only one that cannot be had.
        Assert.Equal(downAll ? MicroendPack.Type.Local : MicroendPack.Type.Server, pack.ResList["AB/ui.ab"].type);
        // Zero in both cases: the second start runs without downAll, so a bundle that was never
        // fetched is not counted as needed.
        Assert.Equal(0, info.needDownCount);
        Assert.True(File.Exists(_bed.Local + "Data/a.txt"));
    }

    [Fact]
    public void AnUnsafeNameInTheServerListSkipsThatEntryOnly()
    {
        _bed.Publish("1", s_three);
        // Rebuilds the list in the format Publish writes: name, tab, length, tab, CRC-32 in
        // decimal, newline.
        string list = string.Concat(s_three.Select(f => $"{f.Item1}\t{f.Item2.Length}\t{MicroendBed.Crc(f.Item2)}\n"));
        // The bad entry stands first, so a parser that stopped at it would lose the three good
        // ones and fail the count below.
        _bed.Server.SetFile("m/filelist.txt", Encoding.UTF8.GetBytes("../../evil.txt\t1\t2\n" + list));
        var (pack, _) = StartPack(downAll: true);
        Assert.Equal(3, pack.ResList.Count);
        Assert.All(pack.ResList.Values, r => Assert.Equal(MicroendPack.Type.Local, r.type));
        Assert.Contains(_bed.Log.Errors, e => e.Contains("would leave its folder"));
    }

    /// <summary>
    /// The launcher's consent: yes at once when nothing is left to fetch (sizes still 0 count as nothing),
    /// otherwise a one-button question whose button agrees for good.
    /// </summary>
    private sealed class Consent(ResourcesPack.MicroendInitInfo info)
    {
        /// <summary>
        /// CanUpdate and Asked are never set back to false, so a test can wait for Asked and not
        /// miss a short-lived state.
        /// </summary>
        public bool CanUpdate, Asked, Pressed;

        /// <summary>
        /// Meant to be called again and again. With totalSize 5005 and currentSize 0 it sets Asked
        /// and returns false until Pressed is set; the next call then agrees for good. A call made
        /// while both sizes are 0 would also agree for good, so the question can only appear if the
        /// pack first asks after it has filled in the sizes.
        /// </summary>
        public bool Answer()
        {
            if (CanUpdate) return true;
            if (info.totalSize == 0 || info.totalSize == info.currentSize)
            {
                CanUpdate = true;
                return true;
            }
            Asked = true;
            if (Pressed) CanUpdate = true;
            return CanUpdate;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFirstStartAsksBeforeTheFilesAndWaitsUntilTheAnswer(bool press)
    {
        _bed.Publish("1", s_three);
        var pack = new MicroendPack();
        // The consent reads the sizes from the same info object that Init fills in, so info is
        // made first and the delegate is attached afterwards, before the routine starts.
        var info = new ResourcesPack.MicroendInitInfo();
        var consent = new Consent(info);
        info.isCanDowning = consent.Answer;
        var routine = _bed.Start(pack.Init(null, _bed.Local, _bed.Root, info));

        _bed.RunUntil(() => consent.Asked);
        // Further frames after the question show that the pack keeps waiting instead of going on
        // after one refusal.
        _bed.RunFor(200);
        Assert.False(routine.IsDone);
        // The size is known while the question is open, so the list has been read by then, but no
        // listed file has been requested.
        Assert.Equal(5 + 5000, info.totalSize);
        Assert.Equal(0, _bed.Server.RequestsFor("m/Data/a.txt"));
        Assert.False(File.Exists(_bed.Local + "Data/a.txt"));
        // Without a press the test ends with the routine still waiting, and Dispose takes the
        // server and engine down around it.
        if (!press) return;

        // Nothing is called here: the pack sees the press when it next asks Answer during a frame.
        consent.Pressed = true;
        _bed.RunUntil(() => routine.IsDone);
        Assert.Equal(2, info.current);
        Assert.True(File.Exists(_bed.Local + "Data/a.txt"));
    }

    [Fact]
    public void ConsentRefusedAfterTheListWaitsBeforeTheFiles()
    {
        // The list is current already; only the files are missing, so the question comes before them.
        _bed.Publish("1", s_three);
        // Caches everything, so that deleting one file leaves exactly one to fetch.
        StartPack(downAll: true);
        File.Delete(_bed.Local + "Data/a.txt");

        bool agreed = false;
        var pack = new MicroendPack();
        // The lambda reads the local variable at each call, so setting agreed further down is
        // enough to let the waiting routine go on.
        var info = new ResourcesPack.MicroendInitInfo(() => agreed);
        var routine = _bed.Start(pack.Init(null, _bed.Local, _bed.Root, info));
        // The first start already requested this file, so the checks below compare with this count
        // and not with zero.
        int files = _bed.Server.RequestsFor("m/Data/a.txt");
        // The version and list checks need real downloads: wait for the question, then give the pack time to
        // (wrongly) go on without an answer.
        _bed.RunUntil(() => info.needDownCount == 1);
        _bed.RunFor(200);
        Assert.False(routine.IsDone);
        Assert.Equal(1, info.needDownCount);
        Assert.Equal(files, _bed.Server.RequestsFor("m/Data/a.txt"));
        agreed = true;
        _bed.RunUntil(() => routine.IsDone);
        Assert.Equal(files + 1, _bed.Server.RequestsFor("m/Data/a.txt"));
    }

    [Fact]
    public void TwoRequestsForOneFileShareOneDownload()
    {
        _bed.Publish("1", s_three);
        var (pack, _) = StartPack();
        var got = new List<string>();
        // The first request begins the download and the second joins it. No frame runs between
        // them, so downing_count is 1 and not 2.
        pack.Find("AB/ui.ab", (p, o, l) => got.Add("first"));
        pack.Find("AB/ui.ab", (p, o, l) => got.Add("second"));
        Assert.Equal(1, pack.downing_count);
        _bed.RunUntil(() => got.Count == 2);
        // Both callbacks run from the one finished download, in the order in which they were asked
        // for.
        Assert.Equal(new[] { "first", "second" }, got);
        Assert.Equal(1, _bed.Server.RequestsFor("m/AB/ui.ab"));
        Assert.Equal(0, pack.downing_count);
    }

    [Fact]
    public void AFileThatFailsFourTimesWaitsForTheNetworkThenTriesAgain()
    {
        _bed.Publish("1", s_three);
        var (pack, _) = StartPack();
        // Eight failures cover two full rounds of four tries, so the ninth request is the first
        // that can succeed.
        _bed.Server.AddFault(new HttpFault { Path = "m/AB/ui.ab", Status = 500, Times = 8 });
        string got = null;
        pack.Find("AB/ui.ab", (p, o, l) => got = p);
        _bed.RunUntil(() => _bed.Server.RequestsFor("m/AB/ui.ab") == 4);
        // Gives the pack time for a fifth request, which must not come until the network is
        // reported as back.
        _bed.RunFor(300);
        Assert.Equal(4, _bed.Server.RequestsFor("m/AB/ui.ab"));
        Assert.Equal(MicroendPack.Type.Server, pack.ResList["AB/ui.ab"].type);
        // A file that waits for the network still counts as being downloaded, and its callback
        // stays pending.
        Assert.Equal(1, pack.downing_count);

        // Takes the place of a successful network check. It starts a new round of four tries,
        // which takes the request count from 4 to 8.
        MicroendPack.OnNetSucce();
        _bed.RunUntil(() => _bed.Server.RequestsFor("m/AB/ui.ab") == 8);
        _bed.RunFor(200);
        Assert.Equal(8, _bed.Server.RequestsFor("m/AB/ui.ab"));
        // The second round failed too, yet the caller has not been called back with a failure; the
        // request simply goes on waiting.
        Assert.Null(got);

        MicroendPack.OnNetSucce();
        _bed.RunUntil(() => got != null);
        Assert.Equal(s_three[1].Item2, File.ReadAllBytes(got));
    }

    [Fact]
    public void EachRetryOfAFileWaitsAGrowingDelay()
    {
        _bed.Publish("1", s_three);
        var (pack, _) = StartPack();
        // The server's hook adds to this list while the test reads it, so both sides take the
        // lock.
        var times = new List<double>();
        _bed.Server.AddFault(new HttpFault { Path = "m/AB/ui.ab", Status = 500, Times = 4,
            AfterResponse = () => { lock (times) times.Add(Engine.Time.RealtimeSinceStartupAsDouble); } });
        pack.Find("AB/ui.ab", (p, o, l) => { });
        _bed.RunUntil(() => _bed.Server.RequestsFor("m/AB/ui.ab") == 4);
        // The server counts a request before its after-response hook has run: wait for the fourth time too.
        _bed.RunUntil(() => { lock (times) return times.Count == 4; });
        lock (times)
        {
            // Four tries leave three gaps, and gap i must last at least DownloadRetry.Delay(i)
            // seconds, less 0.05 s of tolerance. Only the lower bound is checked, so a slow
            // machine doesn't fail the test.
            for (int i = 1; i < 4; i++)
                Assert.True(times[i] - times[i - 1] >= DownloadRetry.Delay(i) - 0.05, $"retry {i} after {times[i] - times[i - 1]} s");
        }
    }

    [Fact]
    public void ADroppedTransferResumesAndIsNotTakenAsCompleteBeforeItsEnd()
    {
        _bed.Publish("1", s_three);
        var (pack, _) = StartPack();
        // The connection drops after 262,144 of the 600,000 bytes, so there is a partial file to
        // go on from.
        _bed.Server.AddFault(new HttpFault { Path = "m/AB/ui.ab", DropAfterBytes = 256 * 1024 });
        string got = null;
        pack.Find("AB/ui.ab", (p, o, l) => got = p);
        _bed.RunUntil(() => got != null);
        Assert.Equal(s_three[1].Item2, File.ReadAllBytes(got));
        // The Range headers tell a resume from a restart: the first request has none, and the
        // second must ask from an offset above zero, since "bytes=0-" would fetch the whole file
        // again.
        var ranges = _bed.Server.Requests.Where(r => r.Path == "m/AB/ui.ab").Select(r => r.Range).ToList();
        Assert.Equal(2, ranges.Count);
        Assert.Null(ranges[0]);
        Assert.StartsWith("bytes=", ranges[1]);
        Assert.NotEqual("bytes=0-", ranges[1]);
    }

    [Fact]
    public void ABodyThatIsNotTheListedFileIsThrownAwayAndNeverInstalled()
    {
        _bed.Publish("1", s_three);
        var (pack, _) = StartPack();
        // Same length, other bytes: the CRC-32 differs from the list's.
        _bed.Server.SetFile("m/AB/ui.ab", Content(600_000, 99));
        string got = null;
        pack.Find("AB/ui.ab", (p, o, l) => got = p);
        // Waits for the log entry, since a rejected body does not run the callback and gives
        // nothing else to wait for.
        _bed.RunUntil(() => _bed.Log.Errors.Any(e => e.Contains("crc32 error")));
        Assert.Null(got);
        Assert.False(File.Exists(_bed.Local + "AB/ui.ab"));
        Assert.Equal(MicroendPack.Type.Server, pack.ResList["AB/ui.ab"].type);

        // With the listed bytes back on the server, the same pending request must complete; Find
        // is not called a second time.
        _bed.Server.SetFile("m/AB/ui.ab", s_three[1].Item2);
        MicroendPack.OnNetSucce();
        _bed.RunUntil(() => got != null);
        Assert.Equal(s_three[1].Item2, File.ReadAllBytes(got));
    }

    [Fact]
    public void AShortBodyWithoutLengthIsNotTakenAsComplete()
    {
        _bed.Publish("1", s_three);
        var (pack, _) = StartPack();
        // The server lost the end of the file: a chunked reply ends cleanly but short.
        _bed.Server.SetFile("m/AB/ui.ab", s_three[1].Item2.AsSpan(0, 200_000).ToArray());
        // A chunked reply carries no length, so HTTP itself reports no error. Only the list's
        // 600,000 against the 200,000 bytes received shows the loss. Four times covers one full
        // round of tries.
        _bed.Server.AddFault(new HttpFault { Path = "m/AB/ui.ab", Chunked = true, Times = 4 });
        string got = null;
        pack.Find("AB/ui.ab", (p, o, l) => got = p);
        _bed.RunUntil(() => _bed.Log.Errors.Any(e => e.Contains("size error")));
        Assert.Null(got);
        Assert.False(File.Exists(_bed.Local + "AB/ui.ab"));

        _bed.Server.SetFile("m/AB/ui.ab", s_three[1].Item2);
        MicroendPack.OnNetSucce();
        _bed.RunUntil(() => got != null);
    }

    [Fact]
    public void SetByArchiveServesEveryListedEntryTheArchiveHoldsWhateverItsVersion()
    {
        _bed.Publish("1", s_three);
        var (pack, _) = StartPack();
        string file = _bed.Dir + "/Extra.awb";
        // The copy is 12 bytes long where the list says 600,000, so neither its size nor its
        // CRC-32 can match. The second entry is missing from the server's list.
        Archive.Generate(file, new List<KeyValuePair<string, Stream>>
        {
            new("AB/ui.ab", new MemoryStream(MicroendBed.Bytes("another copy"))),
            new("Data/unlisted.txt", new MemoryStream(MicroendBed.Bytes("x"))),
        }, new byte[4096]);
        var archive = new Archive(file, 0);
        archive.InitDefault();
        pack.SetByArchive(archive);
        // A null archive is accepted and changes nothing, as the checks that follow show.
        pack.SetByArchive(null);
        Assert.Equal(MicroendPack.Type.Archive, pack.ResList["AB/ui.ab"].type);
        Assert.False(pack.ResList.ContainsKey("Data/unlisted.txt"));
        Assert.Equal(file, pack.Find("AB/ui.ab", out int offset, out int length));
        // The length comes from the archive's entry, not from the file list.
        Assert.Equal(12, length);
        using (var s = pack.FindBaseStream("AB/ui.ab", out _))
            Assert.Equal("another copy", new StreamReader(s).ReadToEnd());
        // The stream from the archive is closed by the using block above before the archive is
        // released.
        archive.Release();
    }

    [Fact]
    public void CheckVersionComparesTheServersVersionWithTheCachedOne()
    {
        _bed.Publish("1", s_three);
        var (pack, _) = StartPack();
        VersionCheckInfo got = null;
        var run = _bed.Start(pack.CheckVersion("", c => got = c));
        _bed.RunUntil(() => run.IsDone);
        Assert.True(got.isSameVersion);
        Assert.Equal("1", got.server_version);

        // Only the version text differs. No start follows, so the cached version stays "1" while
        // the server says "2".
        _bed.Publish("2", s_three);
        got = null;
        run = _bed.Start(pack.CheckVersion(_bed.Root, c => got = c));
        _bed.RunUntil(() => run.IsDone);
        Assert.False(got.isSameVersion);
        Assert.Equal("2", got.server_version);
        Assert.Equal("1", got.local_version);
    }

    [Fact]
    public void ArchiveEntriesWithTheServersCrcAreReadInPlace()
    {
        var a = MicroendBed.Bytes("alpha");
        _bed.Publish("1", ("Data/a.txt", a), ("Data/c.txt", MicroendBed.Bytes("gamma")));
        // The archive holds a.txt as listed, and an old c.txt.
        string file = _bed.Dir + "/Microend.awb";
        // Both lengths are 5, so only the CRC-32 can tell the entries apart: a.txt has the
        // server's, while c.txt is listed with 1, which is not the CRC-32 of "gamma".
        var list = MicroendBed.Bytes($"Data/a.txt\t5\t{MicroendBed.Crc(a)}\nData/c.txt\t5\t1\n");
        Archive.Generate(file, new List<KeyValuePair<string, Stream>>
        {
            new("filelist.txt", new MemoryStream(list)),
            new("Data/a.txt", new MemoryStream(a)),
            new("Data/c.txt", new MemoryStream(MicroendBed.Bytes("old!!"))),
        }, new byte[4096]);
        var archive = new Archive(file, 0);
        archive.InitDefault();

        var (pack, info) = StartPack(archives: new List<Archive> { archive });
        Assert.Equal(MicroendPack.Type.Archive, pack.ResList["Data/a.txt"].type);
        Assert.Equal(0, _bed.Server.RequestsFor("m/Data/a.txt"));
        // Only the outdated entry is fetched; the matching one is read inside the archive and
        // never requested.
        Assert.Equal(1, _bed.Server.RequestsFor("m/Data/c.txt"));
        Assert.Equal(1, info.needDownCount);
        using var s = pack.FindBaseStream("Data/a.txt", out _);
        Assert.Equal("alpha", new StreamReader(s).ReadToEnd());
        Assert.Equal(file, pack.Find("Data/a.txt", out int offset, out int length));
        // Path and offset point into the archive file itself, so a caller must use the offset and
        // not read from the start of the file.
        Assert.True(offset > 0);
        Assert.Equal(5, length);
    }

    [Fact]
    public void AnArchiveWhoseFileListDoesNotParseVouchesForNothing()
    {
        var a = MicroendBed.Bytes("alpha");
        _bed.Publish("1", ("Data/a.txt", a));
        string file = _bed.Dir + "/Microend.awb";
        // The stored a.txt is identical to the server's, so only the unreadable list can be the
        // reason for not using it.
        Archive.Generate(file, new List<KeyValuePair<string, Stream>>
        {
            new("filelist.txt", new MemoryStream(MicroendBed.Bytes("Data/a.txt without tabs\n"))),
            new("Data/a.txt", new MemoryStream(a)),
        }, new byte[4096]);
        var archive = new Archive(file, 0);
        archive.InitDefault();

        var (pack, info) = StartPack(archives: new List<Archive> { archive });

        Assert.Contains("archive filelist.txt error!", _bed.Log.Errors);
        // The file was downloaded into the cache although the archive held the right bytes:
        // without a readable list there is no CRC-32 to compare.
        Assert.Equal(MicroendPack.Type.Local, pack.ResList["Data/a.txt"].type);
        Assert.Equal(1, _bed.Server.RequestsFor("m/Data/a.txt"));
        Assert.Equal(1, info.current);
    }

    [Fact]
    public void BatchesWaitForEveryDownloadInFlight()
    {
        var files = Enumerable.Range(0, 7).Select(i => ($"Data/f{i}.txt", MicroendBed.Bytes("file " + i))).ToArray();
        _bed.Publish("1", files);
        var issued = new List<int>();
        var pack = new MicroendPack { MaxDownCount = 3 };
        // Wraps the real download to record downing_count at the moment each file starts. The
        // delegate is static and would reach into other tests, so the bed sets it back when
        // disposed.
        HttpFactory.downfile = (url, file, timeout, crc) =>
        {
            issued.Add(pack.downing_count);
            return HttpFactory.DownHttpClient(url, file, timeout, crc);
        };
        var info = new ResourcesPack.MicroendInitInfo();
        var routine = _bed.Start(pack.Init(null, _bed.Local, _bed.Root, info));
        _bed.RunUntil(() => routine.IsDone);
        // Downloads in flight, this one included, when each one starts: 1st alone, then 2nd-4th, then 5th-7th.
        Assert.Equal(new[] { 1, 1, 2, 3, 1, 2, 3 }, issued);
        Assert.Equal(7, info.current);
    }
}
