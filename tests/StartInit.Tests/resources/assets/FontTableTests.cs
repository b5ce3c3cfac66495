/*
 * Checks how FontLoad turns the fonts known to ABManager into a table keyed by font name, and how
 * many references that table keeps. The ContentWorld fixture supplies the pack, the frames and the
 * log, and its source folder gets a second "Main" font. Both tests map a font path with no font
 * behind it before FontLoad.Init, because Init requests the paths mapped at that moment. They then
 * step frames until the requests end, and compare FontLoad.Fonts with the requests in
 * AssetManager.
 */
using Kp;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

public sealed class FontTableTests : IDisposable
{
    // A second font named "Main" in a sub-folder, after the first.
    private readonly ContentWorld _w = new(src =>
    {
        string fonts = Path.Combine(src, "Assets/Arts/UIData/Fonts");
        Directory.CreateDirectory(Path.Combine(fonts, "zz"));
        File.Copy(Path.Combine(fonts, "Main.TTF"), Path.Combine(fonts, "zz/Main.ttf"));
    });

    public void Dispose() => _w.Dispose();

    [Fact]
    public void AFontThatFailsOrRepeatsANameIsLoggedAndTheFirstStays()
    {
        const string gone = "Assets/Arts/UIData/Fonts/Gone.ttf";
        ABManager.AddToAssetToAssetBundle(gone, "fonts.ab");
        FontLoad.Init();
        var first = AssetManager.GetRequest("Assets/Arts/UIData/Fonts/Main.TTF");
        var second = AssetManager.GetRequest("Assets/Arts/UIData/Fonts/zz/Main.ttf");
        _w.StepUntil(() => first.isDone && second.isDone && AssetManager.GetRequest(gone).isDone);

        // Gone is missing because its load failed, and zz/Main because the name was already taken,
        // so four requests leave two keys.
        Assert.Equal(new[] { "Main", "Second" }, FontLoad.Fonts.Keys.OrderBy(k => k));
        Assert.Same(first, FontLoad.Fonts["Main"]);
        Assert.Same(first.asset, FontLoad.Get("Main"));
        Assert.True(_w.Log.Has("E url:" + gone));
        Assert.True(_w.Log.Has("E url:Assets/Arts/UIData/Fonts/zz/Main.ttf"));
        Assert.False(_w.Log.Has("E url:Assets/Arts/UIData/Fonts/Main.TTF"));
        // The table keeps its reference on every font it asked for.
        Assert.Equal(1, second.RefCount);
    }

    [Fact]
    public void ASecondBuildLetsTheFontsOfTheFirstGoSoFailedOnesLoadAnew()
    {
        const string gone = "Assets/Arts/UIData/Fonts/Gone.ttf";
        ABManager.AddToAssetToAssetBundle(gone, "fonts.ab");
        FontLoad.Init();
        var main = AssetManager.GetRequest("Assets/Arts/UIData/Fonts/Main.TTF");
        var failed = AssetManager.GetRequest(gone);
        _w.StepUntil(() => main.isDone && failed.isDone);
        Assert.Null(failed.asset);

        // Release drops the counts to 0, but the finished requests stay in AssetManager until the
        // unload pass. Without that pass the next Init would find the failed request again instead
        // of loading anew.
        FontLoad.Release();
        Assert.Null(FontLoad.Fonts);
        Assert.Equal(0, main.RefCount);
        Assert.Equal(0, failed.RefCount);
        AssetManager.UnloadUnusedAssets();
        Assert.Null(AssetManager.GetRequest(gone));

        FontLoad.Init();
        // This second Init must release the table built just above, or Main would end with a count
        // of 2.
        FontLoad.Init();
        var again = AssetManager.GetRequest("Assets/Arts/UIData/Fonts/Main.TTF");
        _w.StepUntil(() => again.isDone && FontLoad.Fonts.ContainsKey("Main"));
        // One reference per table, not one per build.
        Assert.Equal(1, again.RefCount);
        Assert.Equal(1, AssetManager.GetRequest(gone).RefCount);
    }
}
