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
        if (start == "stale file") File.WriteAllBytes(file, new byte[Total * 2]); // no side file: a finished old file
        if (start is "resumed" or "range ignored")
        {
            File.WriteAllBytes(file, content.AsSpan(0, 200_000).ToArray());
            File.WriteAllText(file + "_size_", Total.ToString());
        }
        if (start == "stale file") File.WriteAllText(file + "_size_", "0");

        var http = HttpFactory.Down(bed.Server.Url("p.bin"), file, 0, false);
        ((WebRequestBase)http).HashWhileDownloading();
        bed.RunUntilDone(http);

        Assert.Null(http.error);
        string expected = Convert.ToHexStringLower(MD5.HashData(content));
        Assert.Equal(expected, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file))));
        string streamed = ((WebRequestBase)http).StreamedMd5;
        if (start == "resumed") Assert.Null(streamed); // the first part never passed through the hash
        else Assert.Equal(expected, streamed);
    }

    [Fact]
    public void TheCheckAfterALargeDownloadWaitsForTheHashToCatchUp()
    {
        using var bed = new HttpTestBed();
        // several times what the hash may trail behind the transfer
        var content = HttpTestBed.Content(3 * BackgroundMd5.MaxQueuedBytes + 12_345, 8);
        bed.Server.SetFile("large.bin", content);
        var file = bed.Local("large.bin");
        var http = FileMd5.Watch(HttpFactory.Down(bed.Server.Url("large.bin"), file, 0, false));
        bed.RunUntilDone(http);
        Assert.Null(http.error);

        var md5 = FileMd5.Of(http, file);
        Assert.True(bed.RunUntil(() => md5.isDone), "the check did not end");
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(content)), md5.md5);
    }
}
