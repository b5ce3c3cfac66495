/*
 * Runs PatchUnite on small archives in a temporary folder and checks the merged entries, the
 * reported state and the files left on disk. The order is the same throughout: write the archives,
 * queue patches with AddPatch, call Begin once with the target path, then assert straight away, so
 * the merge has to be finished when Begin returns. A target that already exists doubles as the
 * source of the merge. Success is read from a null error, because isDone is true after a failed
 * merge as well.
 */
using Tarn.Tests.Infrastructure;

namespace Tarn.Tests.Resources.Patch;

public class PatchUniteTests
{
    /// <summary>
    /// Keeps the entries in the order ReadAll yields them, so comparing the list with an array
    /// checks order as well as content.
    /// </summary>
    static List<(string name, string text)> Read(string file)
        => Archives.ReadAll(file).Select(e => (e.name, Archives.Text(e.data))).ToList();

    [Fact]
    public void LastAddedPatchWinsAndItsNamesComeFirst()
    {
        using var dir = new TempDir();
        Archives.Write(dir["patchs.awb"], ("shared", "source"), ("only-source", "s"));
        // The two patches store their common names in opposite order, shared before p1p2 here and
        // after it in p2.wp, so the result shows whose order was used.
        Archives.Write(dir["p1.wp"], ("shared", "p1"), ("only-p1", "1"), ("p1p2", "p1"));
        Archives.Write(dir["p2.wp"], ("p1p2", "p2"), ("shared", "p2"), ("only-p2", "2"));

        var unite = new PatchUnite();
        unite.AddPatch(dir["p1.wp"], "a");
        unite.AddPatch(dir["p2.wp"], "b");
        // Only the queued patches count towards total; the source archive does not.
        Assert.Equal(2, unite.total);
        unite.Begin(dir["patchs.awb"]);

        Assert.True(unite.isDone);
        Assert.Null(unite.error);
        Assert.Equal(1f, unite.progress);
        Assert.Equal(2, unite.current);
        // Eight stored entries shrink to five names: all of p2 as stored, then what p1 adds, then
        // what only the source has.
        Assert.Equal(new[]
        {
            ("p1p2", "p2"), ("shared", "p2"), ("only-p2", "2"),
            ("only-p1", "1"),
            ("only-source", "s"),
        }, Read(dir["patchs.awb"]));
        Assert.False(File.Exists(dir["patchs.awb.temp"]));
        // The patches themselves stay; the caller removes them.
        Assert.True(File.Exists(dir["p1.wp"]));
    }

    [Fact]
    public void OnePatchWithoutSourceIsMovedIntoPlace()
    {
        using var dir = new TempDir();
        Archives.Write(dir["p.wp"], ("a", "1"));
        // Read before Begin, because the patch file is gone afterwards. Equal raw bytes show that
        // the archive was taken over as it was, not repacked.
        var bytes = File.ReadAllBytes(dir["p.wp"]);

        var unite = new PatchUnite();
        unite.AddPatch(dir["p.wp"], null);
        unite.Begin(dir["patchs.awb"]);

        Assert.True(unite.isDone);
        Assert.Null(unite.error);
        Assert.Equal(1f, unite.progress);
        Assert.False(File.Exists(dir["p.wp"]));
        Assert.Equal(bytes, File.ReadAllBytes(dir["patchs.awb"]));
    }

    [Fact]
    public void SeveralPatchesWithoutSourceMakeANewArchive()
    {
        using var dir = new TempDir();
        Archives.Write(dir["p1.wp"], ("a", "1"));
        Archives.Write(dir["p2.wp"], ("a", "2"), ("b", "2"));
        var unite = new PatchUnite();
        unite.AddPatch(dir["p1.wp"], null);
        unite.AddPatch(dir["p2.wp"], null);
        unite.Begin(dir["patchs.awb"]);
        Assert.Null(unite.error);
        // p2.wp covers both names, so nothing of p1.wp is left in the result.
        Assert.Equal(new[] { ("a", "2"), ("b", "2") }, Read(dir["patchs.awb"]));
    }

    /// <summary>
    /// These strings select the switch case below, with the third one reaching default, and the
    /// last assertion compares against that third text again. Change them together.
    /// </summary>
    public static TheoryData<string> Failures => new() { "missing patch", "truncated patch", "target cannot be written" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailedMergeReportsFailureAndKeepsTheOldArchive(string failure)
    {
        using var dir = new TempDir();
        using var log = new TextLog();
        Archives.Write(dir["patchs.awb"], ("old", "kept"));
        var before = File.ReadAllBytes(dir["patchs.awb"]);
        Archives.Write(dir["p1.wp"], ("new", "1"));
        // The truncation below takes 100 bytes off this file and AsSpan throws on a negative
        // length; the big entry gives the file enough bulk.
        Archives.Write(dir["p2.wp"], ("new", "2"), ("big", Archives.Text(Archives.Bytes(5000, 1))));

        switch (failure)
        {
            case "missing patch":
                // The file vanishes before AddPatch is called, so queueing a missing path must not
                // throw; the failure shows only in error after Begin.
                File.Delete(dir["p1.wp"]);
                break;
            case "truncated patch":
                var p2 = File.ReadAllBytes(dir["p2.wp"]);
                File.WriteAllBytes(dir["p2.wp"], p2.AsSpan(0, p2.Length - 100).ToArray());
                break;
            default:
                // The side file's place is taken by a folder, so writing the new archive throws.
                Directory.CreateDirectory(dir["patchs.awb.temp"]);
                // A file inside keeps the folder from being removed by a plain, non-recursive
                // delete.
                File.WriteAllText(dir["patchs.awb.temp/x"], "x");
                break;
        }

        var unite = new PatchUnite();
        unite.AddPatch(dir["p1.wp"], null);
        unite.AddPatch(dir["p2.wp"], null);
        unite.Begin(dir["patchs.awb"]);

        Assert.True(unite.isDone);
        // The three causes share this one message, so callers cannot tell them apart by it.
        Assert.Equal("存储空间不足!", unite.error);
        Assert.Equal(before, File.ReadAllBytes(dir["patchs.awb"]));
        Assert.Equal(new[] { ("old", "kept") }, Read(dir["patchs.awb"]));
        if (failure != "target cannot be written")
            Assert.False(File.Exists(dir["patchs.awb.temp"]));
    }

    [Fact]
    public void AFailedFinalMoveLeavesNoSideFile()
    {
        using var dir = new TempDir();
        using var log = new TextLog();
        Archives.Write(dir["p1.wp"], ("a", "1"));
        // Two patches are needed here: a single one without a source would be moved directly and
        // never pass through the side file.
        Archives.Write(dir["p2.wp"], ("b", "2"));
        // A folder holds the target's place: the complete side file cannot be moved there.
        Directory.CreateDirectory(dir["patchs.awb"]);
        File.WriteAllText(dir["patchs.awb/x"], "x");
        var unite = new PatchUnite();
        unite.AddPatch(dir["p1.wp"], null);
        unite.AddPatch(dir["p2.wp"], null);
        unite.Begin(dir["patchs.awb"]);
        Assert.Equal("存储空间不足!", unite.error);
        Assert.False(File.Exists(dir["patchs.awb.temp"]));
    }

    [Fact]
    public void MergeHoldsNoFileOpenAfterwards()
    {
        using var dir = new TempDir();
        Archives.Write(dir["patchs.awb"], ("a", "0"));
        Archives.Write(dir["p1.wp"], ("a", "1"));
        var unite = new PatchUnite();
        unite.AddPatch(dir["p1.wp"], null);
        unite.Begin(dir["patchs.awb"]);
        // Exclusive opens fail while any handle is left.
        using (new FileStream(dir["patchs.awb"], FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
        using (new FileStream(dir["p1.wp"], FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
    }
}
