/*
 * Checks how VersionCheckInfo decides whether a local copy is current, by running its coroutine
 * against a local HTTP server. Each case puts a version text on the server, prepares a local
 * folder, runs the check to its end through Run and reads the result fields. The copy counts as
 * the same only if the texts match apart from a byte-order mark and the file list exists too.
 */
using System.Collections;
using System.Text;
using StartInit.Tests.Launcher.Http;
using Tarn;

namespace StartInit.Tests.Launcher;

/// <summary>The comparison of a server's version text with its local copy, against a live local server.</summary>
public sealed class VersionCheckInfoTests
{
    static readonly byte[] Bom = { 0xEF, 0xBB, 0xBF };

    // Steps the routine once per frame, as the engine would, until it ends.
    static void Run(HttpTestBed bed, IEnumerator routine)
    {
        // The flag keeps MoveNext from being called again after it has returned false. While the
        // routine runs the condition is false; on the last step running turns false and the
        // condition becomes true. Yielded values are ignored, so the routine has to advance by
        // polling alone.
        bool running = true;
        Assert.True(bed.RunUntil(() => !(running = running && routine.MoveNext())), "the check did not end");
    }

    /// <summary>
    /// Only a leading byte-order mark is forgiven, on either side. A trailing line feed or a
    /// different letter case makes the versions differ.
    /// </summary>
    public static TheoryData<string, byte[], byte[], bool, bool> Cases => new()
    {
        // name, server bytes, local bytes (null: no local file), file list present, same
        { "equal texts", Encoding.UTF8.GetBytes("12"), Encoding.UTF8.GetBytes("12"), true, true },
        { "server text with a line feed", Encoding.UTF8.GetBytes("12\n"), Encoding.UTF8.GetBytes("12"), true, false },
        { "server byte-order mark", Bom.Concat(Encoding.UTF8.GetBytes("1.0.3")).ToArray(), Encoding.UTF8.GetBytes("1.0.3"), true, true },
        { "local byte-order mark", Encoding.UTF8.GetBytes("1.0.3"), Bom.Concat(Encoding.UTF8.GetBytes("1.0.3")).ToArray(), true, true },
        { "letter case counts", Encoding.UTF8.GetBytes("v1"), Encoding.UTF8.GetBytes("V1"), true, false },
        { "no local version file", Encoding.UTF8.GetBytes("12"), null, true, false },
        { "no local file list", Encoding.UTF8.GetBytes("12"), Encoding.UTF8.GetBytes("12"), false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ComparesTheServerTextWithTheLocalCopy(string name, byte[] server, byte[] local, bool fileList, bool same)
    {
        using var bed = new HttpTestBed();
        bed.Server.SetFile("m/version.txt", server);
        var folder = bed.Local("mc/");
        Directory.CreateDirectory(folder);
        if (local != null)
            File.WriteAllBytes(folder + "version.txt", local);
        // The list is written empty because its presence alone decides the result, not its
        // content.
        if (fileList)
            File.WriteAllText(folder + "filelist.txt", "");

        var check = new VersionCheckInfo();
        Run(bed, check.Check(bed.Server.Url("m/"), folder, "version.txt", "filelist.txt"));

        Assert.True(check.isDone, name);
        Assert.Equal(same, check.isSameVersion);
        Assert.Equal(folder + "version.txt", check.lv);
        Assert.Equal(folder + "filelist.txt", check.lf);
        // The server's version is kept whatever the outcome, even when the local files are
        // missing.
        Assert.NotNull(check.server_version);
    }

    [Fact]
    public void AFailedDownloadEndsWithoutAVersion()
    {
        using var bed = new HttpTestBed();
        var check = new VersionCheckInfo();
        // Nothing is served under this address, so the download fails. The check must still
        // finish, leave the version null and log the full address.
        Run(bed, check.Check(bed.Server.Url("none/"), bed.Local("x/"), "version.txt", "filelist.txt"));
        Assert.True(check.isDone);
        Assert.False(check.isSameVersion);
        Assert.Null(check.server_version);
        Assert.Contains(bed.Errors, e => e.StartsWith(bed.Server.Url("none/version.txt") + " error:", StringComparison.Ordinal));
    }
}
