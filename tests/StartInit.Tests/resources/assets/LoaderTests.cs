/*
 * Covers the loaders that take short names: RALoad for materials and prefabs, ShaderLoad for the
 * shader table and FontLoad for fonts. A short name goes through IntGroup, which maps a group and
 * a name to a full asset path, and from there to AssetManager and the bundles.
 * ABManager.Initialize comes before loads that need the real pack, and shaders are loaded before
 * materials that use them. The tests also pin when callbacks run, and which references are left
 * after them.
 */
using Engine;
using Kp;
using QON;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

public sealed class LoaderTests : IDisposable
{
    private readonly ContentWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ShortNamesLoadThroughTheTarnGroup()
    {
        ABManager.Initialize();
        Assert.True(IntGroup.tryGetValue("Tarn", "ui/panel.mat", out var path));
        Assert.Equal("Assets/Tarn/ui/panel.mat", path);
        // Shaders load at start-up, before any material.
        bool shaders = false;
        ShaderLoad.LoadAllShader(() => shaders = true);
        _w.StepUntil(() => shaders);
        Material mat = null;
        bool called = false;
        // RALoad adds ".mat" and looks up "ui/panel.mat" in the Tarn group, the same name as
        // checked above.
        RALoad.LoadMat("ui/panel", m => { called = true; mat = m; });
        _w.StepUntil(() => called);
        Assert.Equal("Test/Grey", mat.Shader.Name);
        Assert.Equal(0.75f, mat.GetFloat("_Amount"));
        // The wrapper dropped the load's reference after the callback.
        Assert.Equal(0, AssetManager.GetRequest("Assets/Tarn/ui/panel.mat").RefCount);
    }

    [Fact]
    public void UnknownShortNamesCallBackWithNullOnTheNextFrame()
    {
        ABManager.Initialize();
        var got = new List<object>();
        // A label replaces null, so the list shows which callback ran as well as the order.
        RALoad.LoadMat("ui/none", m => got.Add(m ?? (object)"null mat"));
        RALoad.InstantiatePrefab("ui/none", o => got.Add(o ?? (object)"null clone"));
        Assert.Null(RALoad.TryLoadPrefab("ui/none", r => got.Add(r ?? (object)"null request")));
        // An unknown name is detected inside the call, yet the callbacks still wait for the next
        // frame, so callers see one order of events whether the name exists or not.
        Assert.Empty(got);
        _w.Step();
        Assert.Equal(new object[] { "null mat", "null clone", "null request" }, got);
        // Three misses give two error lines, so one of the three calls stays silent.
        Assert.Equal(2, _w.Log.Count("E group:Tarn asset:ui/none.mat not find!") + _w.Log.Count("E group:Tarn asset:ui/none.prefab not find!"));
    }

    /// <summary>
    /// The dot is searched in the whole name, not in its last part. "ui/ver1.2/none" therefore
    /// counts as having an extension because of its folder, and is looked up unchanged.
    /// </summary>
    [Theory]
    [InlineData("ui/none", "ui/none.mat")]
    [InlineData("ui/ver1.2/none", "ui/ver1.2/none")]
    public void OnlyANameWithoutADotGetsTheSuffix(string name, string lookedUp)
    {
        // Starts as a non-null request, so the null at the end can only come from the callback.
        IAsset got = new AssetManager.AssetRequest();
        Assert.Null(RALoad.Load<Material>(name, ".mat", r => got = r));
        Assert.True(_w.Log.Has("E group:Tarn asset:" + lookedUp + " not find!"));
        Assert.NotNull(got);
        _w.Step();
        Assert.Null(got);
    }

    [Fact]
    public void PrefabsInstantiateByShortNameAndAThrowingCallbackStillReleases()
    {
        ABManager.Initialize();
        SpritesLoad.Init();
        SceneObject clone = null;
        RALoad.InstantiatePrefab("ui/Login", o => clone = o);
        _w.StepUntil(() => clone != null);
        var request = AssetManager.GetRequest("Assets/Tarn/ui/Login.prefab");
        // The load's own reference is gone by now. The one that remains belongs to the living
        // clone.
        Assert.Equal(1, request.RefCount);

        bool thrown = false;
        // The exception is caught and logged by LoadPrefab, and the load's reference is dropped
        // all the same, so the count returns to the clone's 1.
        RALoad.LoadPrefab("ui/Login", r => { thrown = true; throw new InvalidOperationException("x"); });
        _w.StepUntil(() => thrown);
        Assert.True(_w.Log.Has("E LoadPrefab:ui/Login error!"));
        Assert.Equal(1, request.RefCount);
    }

    [Fact]
    public void GroupsKeepTheFirstPathOfAShortName()
    {
        IntGroup.AddFile("Assets/Tarn/a.mat", 0);
        IntGroup.AddFile("Other/Tarn/a.mat", 0);
        // Registered under "y.mat", the part after the inner Tarn folder, although AfterTarn cuts
        // at the first one.
        IntGroup.AddFile("Assets/Tarn/x/Tarn/y.mat", 0);
        // No Tarn folder in the path, so the group does not learn this name.
        IntGroup.AddFile("Assets/none/z.mat", 0);
        Assert.True(IntGroup.tryGetValue("Tarn", "a.mat", out var a));
        Assert.Equal("Assets/Tarn/a.mat", a);
        Assert.True(IntGroup.Has("Tarn", "y.mat"));
        Assert.False(IntGroup.TryGetValue("Tarn", "z.mat", out _));
        Assert.True(_w.Log.Has("E Group:Tarn name:z.mat not find!"));
        // Groups are separate: "a.mat" is known in Tarn but not in ShaderExport, and the load
        // returns null.
        Assert.Null(AssetManager.LoadByGroup<Material>("ShaderExport", "a.mat", null));
        Assert.True(_w.Log.Has("E group:ShaderExport asset:a.mat not find!"));
    }

    // The short name is what follows the first "Tarn/" up to the end of its line.
    [Theory]
    [InlineData("Assets/Tarn/ui/a.mat", "ui/a.mat")]
    [InlineData("Tarn/a", "a")]
    [InlineData("Assets/Tarn/", "")]
    [InlineData("x/Tarn/a/Tarn/b", "a/Tarn/b")]
    [InlineData("x/Tarn/a\nTarn/b", "a")]
    [InlineData("Assets/tarn/a", null)]
    [InlineData("Assets/Tarn", null)]
    public void ShortNamesFollowTheFirstTarnFolder(string path, string expected)
        => Assert.Equal(expected, IntGroup.AfterTarn(path));

    [Fact]
    public void TheShaderTableFillsFromItsBundle()
    {
        ABManager.Initialize();
        int done = 0;
        ShaderLoad.LoadAllShader(() => done++);
        _w.StepUntil(() => done == 1);
        Assert.True(ShaderLoad.Shaders.ContainsKey("Test/Grey"));
        Assert.Equal("Test/Outline", ShaderLoad.Find("Test/Outline").Name);
        Assert.Equal("UI/Default", ShaderLoad.Find("UI/Default").Name);
        Assert.Null(ShaderLoad.Find("Test/None"));
        // The bundle is loaded by now, so this callback runs inside the call, with no frame in
        // between.
        ShaderLoad.LoadAllShader(() => done++);
        Assert.Equal(2, done);
        // The table holds the bundle once, however often it is filled.
        Assert.Equal(1, ABManager.Get(ShaderLoad.BundleName).RefCount);
    }

    [Fact]
    public void AFailedShaderBundleStillLetsStartUpGoOn()
    {
        // Removed before Initialize, so the index still names the bundle but its file cannot be
        // opened.
        File.Delete(Path.Combine(_w.PackDir, "AB/allshader.shader"));
        ABManager.Initialize();
        int done = 0;
        ShaderLoad.LoadAllShader(() => done++);
        // The callback has to come on failure too, since start-up waits for it.
        _w.StepUntil(() => done == 1);
        Assert.True(_w.Log.Has("E shader bundle:allshader.shader load error!"));
        // Nothing holds the failed bundle: an unload pass lets it go, and a later fill tries again.
        Assert.Equal(0, ABManager.Get(ShaderLoad.BundleName).RefCount);
        AssetManager.UnloadUnusedAssets();
        Assert.Null(ABManager.Get(ShaderLoad.BundleName));
    }

    [Fact]
    public void FontsAreKeyedByName()
    {
        ABManager.Initialize();
        FontLoad.Init();
        // Init creates the table empty and the fonts enter as their loads end, so a lookup
        // directly after Init finds nothing.
        Assert.Null(FontLoad.Get("Main"));
        _w.StepUntil(() => FontLoad.Fonts.Count == 2);
        Assert.Equal("Main", FontLoad.Get("Main").Name);
        Assert.Same(FontLoad.Get("Second"), Tools.GetFont("Second"));
        Assert.Null(FontLoad.Get("None"));
    }

    /// <summary>
    /// Folder and extension must match as a pair. The ".ttf" test ignores case, while
    /// ".fontsettings" has to be in lower case.
    /// </summary>
    [Theory]
    [InlineData("Assets/Arts/UIData/Fonts/a.ttf", true)]
    [InlineData("Assets/Arts/UIData/Fonts/a.TTF", true)]
    [InlineData("Assets/Arts/UIData/Fonts/a.otf", false)]
    [InlineData("Assets/Arts/UIData/BitmapFont/a.fontsettings", true)]
    [InlineData("Assets/Arts/UIData/BitmapFont/a.FONTSETTINGS", false)]
    [InlineData("Assets/Arts/UIData/BitmapFont/a.ttf", false)]
    public void IsFontAsset(string path, bool expected) => Assert.Equal(expected, FontLoad.IsFontAsset(path));
}
