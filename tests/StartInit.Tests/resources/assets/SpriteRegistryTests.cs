/*
 * Checks how SpritesLoad turns asset paths into short names, how a sprite's path follows a
 * language switch, and how atlas requests and LangTo answer in their edge cases. The registry and
 * SpriteAtlasInfo.spriteToAtlas are static, so tests reach them without an instance, and the
 * constructor calls Init for each test. Loads finish only as the ContentWorld steps, so a test
 * that needs a loaded sprite or atlas waits with StepUntil first.
 */
using Engine;
using Kp;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

public sealed class SpriteRegistryTests : IDisposable
{
    private readonly ContentWorld _w = new();

    /// <summary>
    /// The _w initializer runs before this body, so the content world is in place when Init is
    /// called.
    /// </summary>
    public SpriteRegistryTests() => SpritesLoad.Init();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Both code and res give the same text here, while the number is passed separately, so two
    /// languages can differ in code and still share a number.
    /// </summary>
    private sealed class TestLang(string code, int number) : ILang
    {
        public string code { get; } = code;
        public string res => code;
        public int systemLanguage { get; } = number;
        public string To(string value) => value;
        public Font defaultFont => null;
        public bool isDone => true;
        public void Release() { }
    }

    [Fact]
    public void ShortNamesComeFromTheFileNameOrTheTextAfterTheAt()
    {
        SpritesLoad.AddSpriteName("Assets/Arts/UIData/Images/Icons/item@1001.png", 4, 4);
        SpritesLoad.AddSpriteName("Assets/Arts/UIData/Images/UIResources/deep/er/c.d.png", 1, 1);
        SpritesLoad.AddSpriteName("Assets/Arts/UIData/Images/UIResources/other/a.png", 2, 2);
        Assert.Equal("Assets/Arts/UIData/Images/Icons/item@1001.png", SpritesLoad.GetAssetPathByName("1001"));
        Assert.Equal("Assets/Arts/UIData/Images/UIResources/deep/er/c.d.png", SpritesLoad.GetAssetPathByName("c.d"));
        // The second path of a name is refused with a warning; the first stays.
        Assert.True(_w.Log.Has("W name:a Assets/Arts/UIData/Images/UIResources/other/a.png repat!"));
        Assert.Equal("Assets/Arts/UIData/Images/UIResources/common/a.png", SpritesLoad.GetAssetPathByName("a"));
    }

    /// <summary>
    /// Each row pairs a path with its expected French one. Folders below UIResources and Icons are
    /// dropped, icons go by short name into "icons", a path already under lang keeps its subfolder,
    /// and a path outside these folders stays as it is.
    /// </summary>
    public static TheoryData<string, string> LangPaths => new()
    {
        { "Assets/Arts/UIData/Images/UIResources/x/y/F.png", "Assets/Arts/UIData/lang/fr/F.png" },
        { "Assets/Arts/UIData/Images/Icons/item@1001.png", "Assets/Arts/UIData/lang/fr/icons/1001.png" },
        { "Assets/Arts/UIData/Images/Icons/sub/k.png", "Assets/Arts/UIData/lang/fr/icons/k.png" },
        { "Assets/Arts/UIData/lang/en/sub/F.png", "Assets/Arts/UIData/lang/fr/sub/F.png" },
        { "Assets/Other/F.png", "Assets/Other/F.png" },
    };

    [Theory]
    [MemberData(nameof(LangPaths))]
    public void ALanguageSwitchMovesAPathOnlyToASpriteOfAnAtlas(string path, string moved)
    {
        var sd = new SpritesLoad.SD(new SpriteInfo(path, 1, 1));
        var fr = new TestLang("fr", 12);
        // Not a sprite of any atlas yet: the path stays, but the language is taken.
        sd.ResetLang(fr);
        Assert.Equal(path, sd.info.assetPath);
        Assert.Equal(12, sd.curLang);

        // The atlas now knows the moved path, yet curLang is already 12, so the repeated switch
        // does nothing.
        SpriteAtlasInfo.spriteToAtlas[moved] = "Assets/Atlas/lang_atlas_fr_a.spriteatlas";
        sd.ResetLang(fr);
        Assert.Equal(path, sd.info.assetPath);
        // A different code with the same number 12 changes nothing either: the number decides
        // whether the language is new.
        var other = new TestLang("other-fr", 12);
        sd.ResetLang(other);
        Assert.Equal(path, sd.info.assetPath);

        var handle = sd.GetQONSprite();
        // Setting curLang back makes the next ResetLang count as a real change, now with the
        // target sprite in an atlas.
        sd.curLang = Lang.defaultLang.systemLanguage;
        sd.ResetLang(fr);
        Assert.Equal(moved, sd.info.assetPath);
        if (moved != path)
        {
            // The old handle is released; the next lookup makes one for the new path.
            Assert.NotSame(handle, sd.GetQONSprite());
            Assert.Null(((SSprite)handle).asset);
        }
        // The default language brings back the path given at construction, even for the row that
        // began under lang/en.
        sd.ResetLang(Lang.defaultLang);
        Assert.Equal(path, sd.info.assetPath);
    }

    [Fact]
    public void AnAtlasAskedForWhileItLoadsGetsNoAnswerFromTheHandler()
    {
        // The load is started first, so the request below meets an atlas that is still on its way.
        var r = AssetManager.Load<SpriteAtlas>("Assets/Atlas/anim.spriteatlas", null);
        SpriteAtlas bound = null;
        SpriteAtlasManager.RequestAtlas("anim", a => bound = a);
        _w.StepUntil(() => r.isDone);
        // One more step gives a late answer its chance before bound is checked.
        _w.Step();
        Assert.Null(bound);
        // The asset manager registered it when its load ended, so the next ask finds it.
        Assert.True(SpriteAtlasManager.IsBound("anim"));
        SpriteAtlasManager.RequestAtlas("anim", a => bound = a);
        // Nothing is stepped after the second request, so a bound atlas is handed over within the
        // call.
        Assert.Same(r.asset, bound);
        Assert.DoesNotContain(_w.Log.Lines, l => l.StartsWith("E tag:anim"));
    }

    [Fact]
    public void LangToAnswersTheSpriteItselfWhenTheLanguageAtlasLacksItsName()
    {
        var b = SpritesLoad.Get("b");
        // LangTo takes a loaded sprite, so "b" has to arrive before the language changes.
        _w.StepUntil(() => b.Get() != null);
        int done = 0;
        SpritesLoad.SetLang(new TestLang("en", 10), () => done++);
        _w.StepUntil(() => done == 1);
        // The English atlas has "a" but not "b", which makes "b" the case where LangTo falls back
        // to its argument.
        Assert.NotNull(SpritesLoad.GetSprite("a"));
        Assert.Null(SpritesLoad.GetSprite("b"));
        Assert.Same(b.Get(), SpritesLoad.LangTo(b.Get()));
        Assert.Null(SpritesLoad.LangTo(null));
    }
}
