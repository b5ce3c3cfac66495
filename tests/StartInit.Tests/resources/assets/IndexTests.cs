/*
 * Tests the bundle index reader and the two layers of reference counts above it. The first half
 * writes small "allassets" files by hand and calls ABManager.Initialize, which must parse them or
 * throw to its caller. The second half uses the index of the ContentWorld pack, where ui.ab
 * depends on common.ab. There ABManager keeps one entry per requested bundle, and an entry holds
 * counts on the AssetBundleLoad records of its bundle and dependencies. Each layer has its own
 * unload pass, and the entries must go before the records they hold.
 */
using System.Text;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

public sealed class IndexTests : IDisposable
{
    private readonly ContentWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Overwrites the pack's index. Nothing reads the new content until ABManager.Initialize is
    /// called.
    /// </summary>
    private void WriteIndex(Action<BinaryWriter> write)
    {
        using var fs = File.Create(Path.Combine(_w.PackDir, "allassets"));
        using var w = new BinaryWriter(fs, Encoding.UTF8);
        write(w);
    }

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters, and is itself a 7-bit encoded integer.
    /// </summary>
    private static void Str(BinaryWriter w, string s)
    {
        var b = Encoding.UTF8.GetBytes(s);
        BinaryWRExtensions.Write7BitEncodedInt(w, b.Length);
        w.Write(b);
    }

    private static void Ints(BinaryWriter w, params int[] values)
    {
        foreach (var v in values) BinaryWRExtensions.Write7BitEncodedInt(w, v);
    }

    [Fact]
    public void AnIndexOfOneBundleWithoutDependencies()
    {
        // Layout: a string count, the strings, a bundle count, then for each bundle its name
        // index, its asset count and indices, and its dependency count and indices. Here the
        // numbers after the strings read as one bundle, name 2 ("b"), two assets 0 and 1 ("x" and
        // "y"), no dependencies.
        WriteIndex(w => { Ints(w, 3); Str(w, "x"); Str(w, "y"); Str(w, "b"); Ints(w, 1, 2, 2, 0, 1, 0); });
        ABManager.Initialize();
        Assert.Equal("b", ABManager.GetABNameByAssetPath("x"));
        Assert.Equal("b", ABManager.GetABNameByAssetPath("y"));
        Assert.Same(ABManager.Emptys, ABManager.GetDependencies("b"));
        Assert.Null(ABManager.GetABNameByAssetPath("z"));
        Assert.True(_w.Log.Has("E assetPath:z not find AB!"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("short")]
    [InlineData("bad-index")]
    [InlineData("duplicate")]
    [InlineData("long-int")]
    public void ABadIndexFailsToTheCaller(string fault)
    {
        string file = Path.Combine(_w.PackDir, "allassets");
        switch (fault)
        {
            case "missing": File.Delete(file); break;
            // Promises two strings and ends after the first.
            case "short": WriteIndex(w => { Ints(w, 2); Str(w, "x"); }); break;
            // The only bundle takes its name from string 5, while the table holds just string 0.
            case "bad-index": WriteIndex(w => { Ints(w, 1); Str(w, "x"); Ints(w, 1, 5, 0, 0); }); break;
            // Two bundle records have the same name "b" and the same asset "x".
            case "duplicate": WriteIndex(w => { Ints(w, 2); Str(w, "x"); Str(w, "b"); Ints(w, 2, 1, 1, 0, 0, 1, 1, 0, 0); }); break;
            // Five bytes with the continuation bit set ask for a sixth, but a 32-bit value fits in
            // five bytes of seven bits.
            case "long-int": WriteIndex(w => w.Write(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 })); break;
        }
        if (fault == "missing") Assert.Throws<FileNotFoundException>(() => ABManager.Initialize());
        else Assert.Throws<InvalidDataException>(() => ABManager.Initialize());
    }

    [Theory]
    [InlineData("string-count")]
    [InlineData("text-length")]
    [InlineData("negative-bundle-count")]
    [InlineData("dependency-count")]
    public void ACountLargerThanTheIndexIsAFormatError(string fault)
    {
        switch (fault)
        {
            // 1 << 28 is 268,435,456 strings with no byte behind them. The count has to be checked
            // against what is left of the file before anything is sized by it.
            case "string-count": WriteIndex(w => Ints(w, 1 << 28)); break;
            case "text-length": WriteIndex(w => Ints(w, 1, 1 << 28)); break;
            // -1 as a 7-bit integer: without the check the bundle records were skipped and the index read as empty.
            case "negative-bundle-count": WriteIndex(w => { Ints(w, 1); Str(w, "b"); w.Write(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }); }); break;
            // A valid record up to its last field: one bundle, name 0, no assets, then a huge
            // dependency count.
            case "dependency-count": WriteIndex(w => { Ints(w, 1); Str(w, "b"); Ints(w, 1, 0, 0, 1 << 28); }); break;
        }
        Assert.Throws<InvalidDataException>(() => ABManager.Initialize());
    }

    [Fact]
    public void ASecondInitializeKeepsLoadedEntries()
    {
        ABManager.Asset entry = null;
        ABManager.GetOrLoad("common.ab", e => entry = e);
        _w.StepUntil(() => entry != null);
        // Reading the index again replaces the path lookup but must not touch the entries, because
        // users still hold references on them.
        ABManager.Initialize();
        Assert.Same(entry, ABManager.Get("common.ab"));
        Assert.Equal(1, entry.RefCount);
        Assert.Equal("common.ab", ABManager.GetABNameByAssetPath("Assets/Tarn/common/bg.png"));
    }

    [Fact]
    public void ADoneDependencyIsNotCountedAgain()
    {
        AssetBundleLoad.GetOrLoad("common.ab", null, "x");
        _w.StepUntil(() => AssetBundleLoad.Get("common.ab").isDone);
        ABManager.GetOrLoad("ui.ab", null);
        // ui.ab and its dependency would make 2, but common.ab is already done, so the entry has
        // just its own bundle to wait for.
        Assert.Equal(1, ABManager.Get("ui.ab").load_total_res);
        // A bundle without dependencies starts its own load on the next frame, not in the call.
        ABManager.GetOrLoad("many.ab", null);
        Assert.Null(AssetBundleLoad.Get("many.ab"));
        _w.Step();
        Assert.NotNull(AssetBundleLoad.Get("many.ab"));
    }

    [Fact]
    public void ASecondRequestWhileLoadingJoinsAndADoneEntryAnswersAtOnce()
    {
        var calls = new List<string>();
        Assert.Null(ABManager.GetOrLoad("ui.ab", e => calls.Add("a:" + e.abName)));
        Assert.Null(ABManager.GetOrLoad("ui.ab", e => calls.Add("b:" + e.abName)));
        var entry = ABManager.Get("ui.ab");
        Assert.Equal(2, entry.RefCount);
        _w.StepUntil(() => entry.isDone);
        Assert.Equal(new[] { "a:ui.ab", "b:ui.ab" }, calls);
        // The entry holds one count on each bundle record, however many users it has.
        Assert.Equal(1, AssetBundleLoad.Get("ui.ab").RefCount);
        Assert.Equal(1, AssetBundleLoad.Get("common.ab").RefCount);

        // A finished entry is returned directly and its callback is not run, so a caller has to
        // use the return value. The count still goes up and needs its own SubRef.
        Assert.Same(entry, ABManager.GetOrLoad("ui.ab", e => calls.Add("c")));
        Assert.Equal(3, entry.RefCount);
        // Two more frames show that "c" is not merely late.
        _w.Step(2);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void TheUnloadPassOfRecordsKeepsLoadingOnesWhateverTheirCount()
    {
        AssetBundleLoad.GetOrLoad("common.ab", null, "x");
        _w.StepUntil(() => AssetBundleLoad.Get("common.ab").isDone);
        AssetBundleLoad.Release("common.ab", "x");
        AssetBundleLoad.GetOrLoad("many.ab", null, "x");
        AssetBundleLoad.Release("many.ab", "x");
        var loading = AssetBundleLoad.Get("many.ab");
        // This is the case at risk: a count of 0 while the load still runs. A pass that looked at
        // the count alone would drop the record under its own load.
        Assert.Equal((0, false), (loading.RefCount, loading.isDone));
        AssetBundleLoad.UnloadUnusedAssets();
        Assert.Null(AssetBundleLoad.Get("common.ab"));
        Assert.Same(loading, AssetBundleLoad.Get("many.ab"));
        _w.StepUntil(() => loading.isDone);
        AssetBundleLoad.UnloadUnusedAssets();
        Assert.Empty(AssetBundleLoad.ABs);
    }

    [Fact]
    public void ReleasingEntriesDropsOneReferencePerBundleAndDependency()
    {
        ABManager.Asset entry = null;
        ABManager.GetOrLoad("ui.ab", e => entry = e);
        _w.StepUntil(() => entry != null);
        // The entry's only count goes, and the ABManager pass then removes the entry and takes one
        // count off each of the two records. The records themselves stay at 0 until the pass of
        // AssetBundleLoad below.
        entry.SubRef();
        ABManager.UnloadUnusedAssets();
        Assert.Null(ABManager.Get("ui.ab"));
        Assert.Equal(0, AssetBundleLoad.Get("ui.ab").RefCount);
        Assert.Equal(0, AssetBundleLoad.Get("common.ab").RefCount);
        AssetBundleLoad.UnloadUnusedAssets();
        Assert.Empty(AssetBundleLoad.ABs);
    }
}
