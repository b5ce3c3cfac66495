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

        Assert.Equal(new[] { "Main", "Second" }, FontLoad.Fonts.Keys.OrderBy(k => k));
        Assert.Same(first, FontLoad.Fonts["Main"]);
        Assert.Same(first.asset, FontLoad.Get("Main"));
        Assert.True(_w.Log.Has("E url:" + gone));
        Assert.True(_w.Log.Has("E url:Assets/Arts/UIData/Fonts/zz/Main.ttf"));
        Assert.False(_w.Log.Has("E url:Assets/Arts/UIData/Fonts/Main.TTF"));
        // The table keeps its reference on every font it asked for.
        Assert.Equal(1, second.RefCount);
    }
}
