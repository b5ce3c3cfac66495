/*
 * Runs the download of a complete data archive against a local test server and checks what is
 * asked, fetched, installed and left on disk. Probe overrides the hooks of DownFullData so that
 * they fill a call list and give canned answers, and Serve puts an archive with its version file
 * on the server and points a Probe at both. The routine from Start makes progress when MoveNext is
 * called, so the tests move it inside the StepUntil condition while the bed steps the engine.
 * Retry delays are measured on the Probe's Clock, which stands still until a test moves it.
 */
using System.Text;
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Launcher.Update;

public class DownFullDataTests
{
    sealed class Probe : DownFullData
    {
        public readonly List<string> Calls = new();
        public bool AnswerNewData = true;
        public bool AnswerNoData;
        /// <summary>
        /// Returned by GetCurrentTime; it starts at 0 and moves when a test sets it, so a retry
        /// delay passes without real waiting.
        /// </summary>
        public double Clock;

        public Probe(string url, string versionUrl, string data, string version) : base(url, versionUrl, data, version) { }

        /// <summary>
        /// Answers before returning, so the question is settled within the same step.
        /// OnServerNoData does the same with AnswerNoData, which is false by default and ends the
        /// run after one question.
        /// </summary>
        protected override void OnNewData(Action<bool> onGoTo) { Calls.Add("new"); onGoTo(AnswerNewData); }
        protected override void OnServerNoData(Action<bool> onRepate) { Calls.Add("nodata"); onRepate(AnswerNoData); }
        protected override void OnMd5CheckError(string localmd5, string servermd5) => Calls.Add("md5:" + servermd5);
        protected override void OnDownDataing(IHttpDown http) { }
        protected override void OnDownDataError(IHttpDown http) => Calls.Add("downerror");
        protected override void OnCurrentIsNew() => Calls.Add("current");
        protected override IHttpDown CreateHttpDown(string url, string dst)
            => string.IsNullOrEmpty(dst) ? HttpFactory.Down(url, 0, false) : HttpFactory.Down(url, dst, 0, false);
        protected override void OnEnd() => Calls.Add("end");
        protected override double GetCurrentTime() => Clock;
        protected override void OnInstallError(string message) => Calls.Add("installerror");
        public Action Retry;
        /// <summary>
        /// Stores the retry action without calling it, which leaves the routine waiting until the
        /// test calls Retry itself.
        /// </summary>
        protected override void OnDownDataFailedAgain(IHttpDown http, Action retry) { Calls.Add("ask"); Retry = retry; }
    }

    /// <summary>
    /// Builds an archive of version 2.0.0 with a 400,000 character entry (10 characters 40,000
    /// times) and a version file made of version, tab, MD5 and suffix. The MD5 is taken from the
    /// served bytes, so the download passes its check unless a test replaces the version file. The
    /// caller disposes the bed.
    /// </summary>
    static (UpdateBed bed, Probe probe, byte[] data) Serve(string versionSuffix = "")
    {
        var bed = new UpdateBed();
        var data = UpdateBed.ArchiveBytes(UpdateBed.Entries("2.0.0", "big=" + string.Concat(Enumerable.Repeat("0123456789", 40_000))));
        string md5 = Md5.MD5Encode(data, 0, data.Length);
        bed.Server.SetFile("r/full.awb", data);
        bed.Server.SetFile("r/full.version.txt", Encoding.UTF8.GetBytes("2.0.0\t" + md5 + versionSuffix));
        var probe = new Probe(bed.Server.Url("r/full.awb"), bed.Server.Url("r/full.version.txt"),
            bed.Base + "FullData.awb", bed.Base + "FullData.awb.version.txt");
        return (bed, probe, data);
    }

    static void RunToEnd(UpdateBed bed, DownFullData d)
    {
        var routine = d.Start();
        Assert.True(bed.StepUntil(() => !routine.MoveNext()), "the download did not end");
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public void TheArchiveIsInstalledWithItsVersionFileAndIsCurrentOnTheNextRun(string lineEnd)
    {
        // The line end follows the MD5 directly; if it were kept as part of it, the comparison
        // with the downloaded bytes would fail.
        var (bed, probe, data) = Serve(lineEnd);
        using var _ = bed;
        RunToEnd(bed, probe);
        Assert.Equal(new[] { "end" }, probe.Calls);
        Assert.Equal(data, File.ReadAllBytes(bed.Base + "FullData.awb"));
        Assert.True(File.Exists(bed.Base + "FullData.awb.version.txt"));

        probe.Calls.Clear();
        // The second run finds the archive and version file left by the first, so the archive's
        // request count stays at 1.
        RunToEnd(bed, probe);
        Assert.Equal(new[] { "current" }, probe.Calls);
        Assert.Equal(1, bed.Server.RequestsFor("r/full.awb"));
    }

    [Fact]
    public void ADroppedDownloadIsRetriedAfterTwoSecondsAndResumed()
    {
        var (bed, probe, data) = Serve();
        using var _ = bed;
        bed.Server.AddFault(new HttpFault { Path = "r/full.awb", DropAfterBytes = 150_000 });
        var routine = probe.Start();
        Assert.True(bed.StepUntil(() => probe.Calls.Contains("downerror") || !routine.MoveNext()));
        Assert.Contains("downerror", probe.Calls);
        for (int i = 0; i < 5; i++) { routine.MoveNext(); bed.Engine.Step(); }
        Assert.Equal(1, bed.Server.RequestsFor("r/full.awb"));
        // The clock stood at 0 for the five steps above, so no retry was due.
        // DownloadRetry.Delay(1) is one second, and 2.0 is past it.
        probe.Clock = 2.0;
        Assert.True(bed.StepUntil(() => !routine.MoveNext()));
        Assert.Equal("end", probe.Calls.Last());
        // A Range header on the last request shows that the kept bytes were continued; the
        // comparison below shows that the pieces fit together.
        Assert.StartsWith("bytes=", bed.Server.Requests.Last(r => r.Path == "r/full.awb").Range);
        Assert.Equal(data, File.ReadAllBytes(bed.Base + "FullData.awb"));
    }

    [Fact]
    public void FailedDownloadsWaitGrowingDelaysAndAfterAFewWaitForTheAnswer()
    {
        var (bed, probe, data) = Serve();
        using var _ = bed;
        // Times = 0 leaves the fault in force for as many requests as come, until ClearFaults.
        bed.Server.AddFault(new HttpFault { Path = "r/full.awb", Times = 0, Status = 500, Body = "down" });
        var routine = probe.Start();
        int Requests() => bed.Server.RequestsFor("r/full.awb");
        Assert.True(bed.StepUntil(() => Requests() == 1 && probe.Calls.Contains("downerror") || !routine.MoveNext()));
        for (int i = 0; i < 5; i++) { routine.MoveNext(); bed.Engine.Step(); }
        Assert.Equal(1, Requests());
        probe.Clock = DownloadRetry.Delay(1);
        Assert.True(bed.StepUntil(() => probe.Calls.Count(c => c == "downerror") == 2 || !routine.MoveNext()));
        // Delay(2) is 2 seconds: the clock goes from 1 to 2.99, just short of the second retry,
        // and the 0.02 added below takes it to 3.01.
        probe.Clock += DownloadRetry.Delay(2) - 0.01;
        for (int i = 0; i < 5; i++) { routine.MoveNext(); bed.Engine.Step(); }
        Assert.Equal(2, Requests());
        probe.Clock += 0.02;
        Assert.True(bed.StepUntil(() => probe.Calls.Contains("ask") || !routine.MoveNext()));
        // The clock no longer moves, so the third failure must ask instead of waiting again; the
        // check holds with Attempts at 3.
        Assert.Equal(DownloadRetry.Attempts, Requests());

        // Without the answer nothing more is fetched, however long it waits.
        probe.Clock += 1000;
        for (int i = 0; i < 20; i++) { routine.MoveNext(); bed.Engine.Step(); }
        Assert.Equal(DownloadRetry.Attempts, Requests());
        bed.Server.ClearFaults();
        probe.Retry();
        Assert.True(bed.StepUntil(() => !routine.MoveNext()));
        Assert.Equal("end", probe.Calls.Last());
        Assert.Equal(data, File.ReadAllBytes(bed.Base + "FullData.awb"));
    }

    [Fact]
    public void AWrongMd5ThrowsTheDownloadAwayAndKeepsTheOldCopy()
    {
        // No local copy exists before the run, so the checks are that nothing is put in its place
        // and that the update folder is gone.
        var (bed, probe, _) = Serve();
        using var __ = bed;
        bed.Server.SetFile("r/full.version.txt", Encoding.UTF8.GetBytes("2.0.0\t0123456789abcdef0123456789abcdef"));
        RunToEnd(bed, probe);
        Assert.Equal(new[] { "md5:0123456789abcdef0123456789abcdef" }, probe.Calls);
        Assert.False(File.Exists(bed.Base + "FullData.awb"));
        Assert.False(Directory.Exists(UpdateBed.UpdateFolder));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    public void ANewerServerCopyIsAskedForAndDecliningKeepsTheOldOne(bool answer, int _)
    {
        var (bed, probe, data) = Serve();
        using var __ = bed;
        // Archive and version file have to be there together, otherwise the copy counts as missing
        // and the question is not asked. A declined run makes no further call and leaves the
        // single byte 9 in place.
        File.WriteAllBytes(bed.Base + "FullData.awb", new byte[] { 9 });
        File.WriteAllText(bed.Base + "FullData.awb.version.txt", "1.0.0\tffffffffffffffffffffffffffffffff");
        probe.AnswerNewData = answer;
        RunToEnd(bed, probe);
        Assert.Equal(answer ? new[] { "new", "end" } : new[] { "new" }, probe.Calls);
        Assert.Equal(answer ? data : new byte[] { 9 }, File.ReadAllBytes(bed.Base + "FullData.awb"));
    }

    [Fact]
    public void AVersionFileWithAByteOrderMarkIsReadAsTheSameFile()
    {
        var (bed, probe, data) = Serve();
        using var __ = bed;
        string md5 = Md5.MD5Encode(data, 0, data.Length);
        bed.Server.SetFile("r/full.version.txt", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("2.0.0\t" + md5 + "\n")).ToArray());
        RunToEnd(bed, probe);
        Assert.Equal(new[] { "end" }, probe.Calls);
        Assert.Equal(data, File.ReadAllBytes(bed.Base + "FullData.awb"));
    }

    /// <summary>
    /// A version needs at least two numbers and no sign, and spaces around both fields are dropped.
    /// Without a tab neither field is set; with a tab the MD5 is read even when the version is
    /// refused. An empty MD5 stays an empty string and makes the info invalid.
    /// </summary>
    [Theory]
    [InlineData("2.0.0\tabc", "2.0.0", "abc")]
    [InlineData("\uFEFF2.0.0\tabc\r\n", "2.0.0", "abc")]
    [InlineData(" 1.2 \t abc \n", "1.2", "abc")]
    [InlineData("+1.2\tabc", null, "abc")]
    [InlineData("1\tabc", null, "abc")]
    [InlineData("2.0.0\t", "2.0.0", "")]
    [InlineData("2.0.0", null, null)]
    public void VersionInfoReadsTheVersionAndTheMd5(string text, string version, string md5)
    {
        var info = new DownFullData.VersionInfo();
        info.LoadByText(text);
        Assert.Equal(version, info.version?.ToString());
        Assert.Equal(md5, info.md5);
        Assert.Equal(version != null && !string.IsNullOrEmpty(md5), info.IsValid);
        // Loads into the same object again. The second row already starts with a byte order mark,
        // so its bytes carry two, and the version must still come out as 2.0.0.
        info.LoadByBytes(Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray());
        Assert.Equal(version, info.version?.ToString());
    }

    /// <summary>
    /// The last row has a good version and a tab, but its second field is no MD5, and that is
    /// refused before the archive is requested.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("no tab here")]
    [InlineData("x.y\tabc")]
    [InlineData("2.0.0\t../../x")]
    public void AVersionFileThatIsMissingOrUnreadableCountsAsNoServerData(string text)
    {
        var (bed, probe, _) = Serve();
        using var __ = bed;
        if (text == null) bed.Server.RemoveFile("r/full.version.txt");
        else bed.Server.SetFile("r/full.version.txt", Encoding.UTF8.GetBytes(text));
        RunToEnd(bed, probe);
        Assert.Equal(new[] { "nodata" }, probe.Calls);
        Assert.Equal(0, bed.Server.RequestsFor("r/full.awb"));
    }

    [Fact]
    public void AskingAgainAfterNoServerDataFetchesTheVersionFileOnceMore()
    {
        var (bed, probe, data) = Serve();
        using var __ = bed;
        bed.Server.AddFault(new HttpFault { Path = "r/full.version.txt", Status = 404 });
        probe.AnswerNoData = true;
        RunToEnd(bed, probe);
        Assert.Equal(new[] { "nodata", "end" }, probe.Calls);
        Assert.Equal(2, bed.Server.RequestsFor("r/full.version.txt"));
        Assert.Equal(data, File.ReadAllBytes(bed.Base + "FullData.awb"));
    }

    [Fact]
    public void AVersionFileThatFailsThreeTimesIsFetchedFourTimesWhenEachRetryIsAccepted()
    {
        var (bed, probe, data) = Serve();
        using var _ = bed;
        // Three faults give three questions, and the fourth request succeeds. The Probe's clock
        // stays at 0 throughout, so these retries do not wait on it.
        bed.Server.AddFault(new HttpFault { Path = "r/full.version.txt", Status = 500, Body = "down", Times = 3 });
        probe.AnswerNoData = true;
        RunToEnd(bed, probe);
        Assert.Equal(new[] { "nodata", "nodata", "nodata", "end" }, probe.Calls);
        Assert.Equal(4, bed.Server.RequestsFor("r/full.version.txt"));
        Assert.Equal(data, File.ReadAllBytes(bed.Base + "FullData.awb"));
    }

    [Fact]
    public void AVersionFileWithoutItsArchiveCountsAsNoCopyAndIsNotAskedAbout()
    {
        var (bed, probe, data) = Serve();
        using var _ = bed;
        // A version file alone makes no copy; if it did, the run would call "new" before the
        // download.
        File.WriteAllText(bed.Base + "FullData.awb.version.txt", "1.0.0\tffffffffffffffffffffffffffffffff");
        RunToEnd(bed, probe);
        Assert.Equal(new[] { "end" }, probe.Calls);
        Assert.Equal(data, File.ReadAllBytes(bed.Base + "FullData.awb"));
    }

    [Fact]
    public void AFailedInstallReachesItsFailureSlot()
    {
        var (bed, probe, _) = Serve();
        using var __ = bed;
        // the archive's place is taken by a folder that holds a file: the move cannot replace it
        Directory.CreateDirectory(bed.Base + "FullData.awb/x");
        RunToEnd(bed, probe);
        Assert.Equal(new[] { "installerror" }, probe.Calls);
        Assert.False(File.Exists(bed.Base + "FullData.awb.version.txt"));
    }
}
