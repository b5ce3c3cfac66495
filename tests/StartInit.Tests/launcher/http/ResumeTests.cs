using System.IO.Hashing;
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Launcher.Http;

/// <summary>
/// Resuming a download into a file against the live local server and its faults, for both downloaders.
/// Each case starts from a local state (partial file, side file), lets the server misbehave, makes one or
/// more attempts and checks the end state, the error of every attempt and the range of every request.
/// </summary>
public sealed class ResumeTests
{
    private const int Total = 1 << 20;

    /// <summary>
    /// One case. <c>Local</c>: bytes of the original file present locally (-1: no file). <c>Side</c>: text of the
    /// side file (null: none). <c>Changed</c>: the server holds a new file of 1.25 MiB. <c>Ranges</c>: the Range
    /// header of each request in order ("-" for none, "P" for "bytes=P-" with P the partial length after the
    /// first attempt). <c>Attempts</c>: downloads made; all but the last fail.
    /// </summary>
    public sealed record Case(string Name, int Local, string Side, bool Changed, HttpFault Fault, int Attempts, string[] Ranges, bool Stall = false)
    {
        public override string ToString() => Name;
    }

    private static readonly Case[] s_cases =
    [
        new("fresh download", -1, null, false, null, 1, ["-"]),
        new("complete file without side file is not fetched", Total, null, false, null, 1, []),
        new("partial file resumes with a range", 400_000, Total.ToString(), false, null, 1, ["bytes=400000-"]),
        new("changed total size restarts from 0", 400_000, Total.ToString(), true, null, 1, ["bytes=400000-", "-"]),
        new("partial already whole ends at once", Total, Total.ToString(), false, null, 1, []),
        new("side file not a number restarts", 400_000, "abc", false, null, 1, ["-"]),
        new("side file 0 (unknown total) restarts", 400_000, "0", false, null, 1, ["-"]),
        new("partial longer than its side file restarts", Total, "800000", false, null, 1, ["-"]),
        new("200 to a range request restarts the file", 400_000, Total.ToString(), false, new HttpFault { IgnoreRange = true }, 1, ["bytes=400000-"]),
        new("416 to a range request restarts", 400_000, Total.ToString(), false, new HttpFault { Answer416 = true }, 1, ["bytes=400000-", "-"]),
        new("range reply short of the total is not complete", 400_000, Total.ToString(), false, new HttpFault { RangeBytes = 300_000 }, 2, ["bytes=400000-", "bytes=700000-"]),
        new("dropped connection keeps the partial for a resume", -1, null, false, new HttpFault { DropAfterBytes = 512 * 1024 }, 2, ["-", "P"]),
        new("dropped chunked reply restarts from 0", -1, null, false, new HttpFault { DropAfterBytes = 512 * 1024, Chunked = true }, 2, ["-", "-"]),
        new("stall past the time-out, then resume", -1, null, false, new HttpFault { StallAfterBytes = 512 * 1024 }, 2, ["-", "P"], Stall: true),
        new("chunked reply", -1, null, false, new HttpFault { Chunked = true }, 1, ["-"]),
        new("gzip-encoded reply", -1, null, false, new HttpFault { Gzip = true }, 1, ["-"]),
    ];

    public static TheoryData<string, Case> Cases()
    {
        var data = new TheoryData<string, Case>();
        foreach (var downloader in new[] { "client", "engine" })
            foreach (var c in s_cases)
                data.Add(downloader, c);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ResumeCase(string downloader, Case c)
    {
        using var bed = new HttpTestBed();
        if (downloader == "engine") HttpFactory.downfile = HttpFactory.DownEngine;
        var original = HttpTestBed.Content(Total, 1);
        var served = c.Changed ? HttpTestBed.Content(Total + Total / 4, 2) : original;
        bed.Server.SetFile("data.bin", served);
        if (c.Fault != null) bed.Server.AddFault(c.Fault);

        var file = bed.Local("data.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        if (c.Local >= 0) File.WriteAllBytes(file, original.AsSpan(0, c.Local).ToArray());
        if (c.Side != null) File.WriteAllText(file + "_size_", c.Side);

        long partial = 0;
        IHttpDown http = null;
        for (int attempt = 1; attempt <= c.Attempts; attempt++)
        {
            http = HttpFactory.Down(bed.Server.Url("data.bin"), file, 0, true);
            if (c.Stall && attempt == 1)
            {
                Assert.True(bed.RunUntil(() => http.bytesDownloaded == c.Fault.StallAfterBytes), "no bytes before the stall");
                Assert.True(bed.RunUntil(() =>
                {
                    bed.Advance(61);
                    return http.isDone;
                }), "the stall did not time out");
            }
            bed.RunUntilDone(http);
            if (attempt < c.Attempts)
            {
                Assert.NotNull(http.error);
                partial = File.Exists(file) ? new FileInfo(file).Length : 0;
                Assert.Equal(partial, http.bytesDownloaded);
                if (partial > 0) Assert.True(File.Exists(file + "_size_"), "a partial file keeps its side file");
            }
        }
        if (c.Stall)
        {
            // the stalled first reply may now send more: none of it may reach the file
            bed.Server.ReleaseStalls();
            for (int i = 0; i < 5; i++) bed.Frame();
        }

        Assert.True(http.error == null, http.error + " / " + string.Join(" | ", bed.Errors) + " / " + string.Join(",", bed.Server.Requests.Select(r => r.Range)));
        Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(served), "file differs from the server's");
        Assert.False(File.Exists(file + "_size_"), "a complete file has no side file");
        Assert.Equal(served.Length, http.bytesDownloaded);
        Assert.Equal(Crc32.HashToUInt32(served), http.crc32);
        var expected = c.Ranges.Select(r => r == "-" ? null : r == "P" ? (partial > 0 ? $"bytes={partial}-" : null) : r).ToArray();
        Assert.Equal(expected, bed.Server.Requests.Select(r => r.Range).ToArray());
    }
}
