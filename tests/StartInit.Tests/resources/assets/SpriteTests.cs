/*
 * Covers sprites, language switches, frame animations and atlas requests against content built by
 * ContentWorld. SpritesLoad hands out a handle by short name at once, and its sprite arrives as
 * the world steps; CartoonLoad builds animations from the sprites whose names begin with "anim_".
 * A language switch replaces the handle of a sprite that has a copy in that language, so a test
 * fetches the handle again afterwards. ABManager and SpritesLoad are started in the constructor,
 * before each test.
 */
using Engine;
using Kp;
using QON;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

public sealed class SpriteTests : IDisposable
{
    private readonly ContentWorld _w;

    public SpriteTests()
    {
        // A bad animation file name next to the good ones.
        _w = new ContentWorld(src => File.Copy(
            Path.Combine(src, "Assets/Arts/UIData/Images/UIResources/anim/anim_smile_1.png"),
            Path.Combine(src, "Assets/Arts/UIData/Images/UIResources/anim/anim_bad_x.png")));
        // The extra file has "x" where anim_smile_1 has its frame number, which is what makes the
        // name unusable as a frame.
        ABManager.Initialize();
        SpritesLoad.Init();
    }

    public void Dispose() => _w.Dispose();

    private sealed class TestLang(string code, string res, int number) : ILang
    {
        public string code { get; } = code;
        public string res { get; } = res;
        public int systemLanguage { get; } = number;
        public string To(string value) => value;
        public Font defaultFont => null;
        public bool isDone => true;
        public void Release() { }
    }

    [Fact]
    public void SpritesAreFoundByShortNameWithTheirSizeBeforeLoading()
    {
        var s = Tools.GetSprite("b");
        Assert.IsType<SSprite>(s);
        Assert.Equal((6, 3), (s.width, s.height));
        // Get answers null until the sprite is loaded, so the size checked above comes from the
        // registry and not from the image.
        Assert.Null(s.Get());
        Assert.Same(s, SpritesLoad.Get("b"));
        _w.StepUntil(() => s.Get() != null);
        Assert.Equal("b", s.Get().Name);
        // Both rectangles are placed at 0, 0, so only width and height are compared, not the
        // sprite's place in its atlas.
        Assert.Equal(new Rect(0, 0, 6, 3), new Rect(0, 0, s.Get().Rect.width, s.Get().Rect.height));
        Assert.Null(SpritesLoad.Get("none"));
        Assert.Equal("Assets/Arts/UIData/Images/UIResources/common/a.png", SpritesLoad.GetAssetPathByName("a"));
        // An empty name and an unknown one both give null; the error checked below is the one for
        // "none".
        Assert.Null(SpritesLoad.GetAssetPathByName(""));
        Assert.Null(SpritesLoad.GetAssetPathByName("none"));
        Assert.True(_w.Log.Has("E GetAssetPathByName(none) not find!"));
    }

    [Fact]
    public void TheLanguageSwitchMovesSpritesToTheLanguageAtlasAndBack()
    {
        var before = (SSprite)SpritesLoad.Get("a");
        _w.StepUntil(() => before.Get() != null);
        var original = before.Get();

        int done = 0;
        var en = new TestLang("en", "en", 10);
        SpritesLoad.SetLang(en, () => done++);
        // The switch waits for the language atlas, so the callback has not run when SetLang
        // returns.
        Assert.Equal(0, done);
        _w.StepUntil(() => done == 1);
        Assert.Equal("Assets/Arts/UIData/lang/en/a.png", SpritesLoad.GetAssetPathByName("a"));
        // A sprite without a language copy keeps its path.
        Assert.Equal("Assets/Arts/UIData/Images/UIResources/common/b.png", SpritesLoad.GetAssetPathByName("b"));
        var after = (SSprite)SpritesLoad.Get("a");
        Assert.NotSame(before, after);
        // The old handle no longer gives a sprite after the switch; code that keeps handles has to
        // ask SpritesLoad again.
        Assert.Null(before.Get());
        _w.StepUntil(() => after.Get() != null);
        Assert.NotSame(original, after.Get());
        Assert.Same(after.Get(), SpritesLoad.LangTo(original));
        Assert.Same(SpritesLoad.GetSprite("a"), SpritesLoad.LangTo(original));

        var cn = Lang.defaultLang;
        SpritesLoad.SetLang(cn, () => done++);
        // Going back to the default language finishes inside the call, with no step needed.
        Assert.Equal(2, done);
        Assert.Equal("Assets/Arts/UIData/Images/UIResources/common/a.png", SpritesLoad.GetAssetPathByName("a"));
        Assert.Same(original, SpritesLoad.LangTo(original));
    }

    [Fact]
    public void OfTwoQuickLanguageSwitchesTheLastRequestedWins()
    {
        var before = (SSprite)SpritesLoad.Get("a");
        _w.StepUntil(() => before.Get() != null);
        var original = before.Get();

        int done = 0;
        SpritesLoad.SetLang(new TestLang("en", "en", 10), () => done++);
        // Asked for before the English atlas has arrived. Both callbacks still run, so done
        // reaches 2 although only the second switch counts.
        SpritesLoad.SetLang(Lang.defaultLang, () => done++);
        _w.StepUntil(() => done == 2);
        // The extra steps give a late English load time to show itself before the paths are
        // checked.
        _w.Step(5);
        Assert.Equal("Assets/Arts/UIData/Images/UIResources/common/a.png", SpritesLoad.GetAssetPathByName("a"));
        Assert.Null(SpritesLoad.lang_asset);
        Assert.Same(original, SpritesLoad.LangTo(original));
    }

    [Theory]
    [InlineData(20)]
    [InlineData(8)]
    public void SetFPSGivesEveryFrameOfEveryAnimationOneDelayAndGetFPSReadsItBack(int fps)
    {
        CartoonLoad.SetFPS(fps);
        Assert.Equal(fps, CartoonLoad.GetFPS());
        var all = new List<Cartoon>();
        CartoonLoad.GetAllCartoon(all);
        // Assert.All passes on an empty list, so this makes sure there is something to check.
        Assert.NotEmpty(all);
        // Missing frames are null slots, as in "big_eye", and are left out. At 20 frames per
        // second each delay is 0.05, at 8 it is 0.125.
        Assert.All(all.SelectMany(c => c.frames).Where(f => f != null), f => Assert.Equal(1f / fps, f.delay));
        Assert.Equal(1f / fps, CartoonLoad.Get("smile").frames[0].delay);
    }

    [Fact]
    public void FrameAnimationsAreBuiltFromAnimSpriteNames()
    {
        var smile = CartoonLoad.Get("smile");
        Assert.Equal("smile", smile.name);
        // Without SetFPS the last frame has twice the delay of the others.
        Assert.Equal(new[] { 0.1f, 0.1f, 0.2f }, smile.frames.Select(f => f.delay));
        Assert.Equal((5, 5), (smile.width, smile.height));
        Assert.Equal(2.0f, smile.space);
        Assert.Same(SpritesLoad.Get("anim_smile_1"), smile.frames[0].sprite);

        // A key with "_" keeps it; a missing frame leaves an empty slot and is logged once.
        var eye = CartoonLoad.Get("big_eye");
        // The gap keeps its place, so the frame after it stays at index 3 instead of moving up.
        Assert.Equal(4, eye.frames.Length);
        Assert.Null(eye.frames[2]);
        Assert.Equal(1, _w.Log.Count("E 动画:big_eye,有漏桢!"));

        // The bad file name is skipped; the others still build.
        Assert.Null(CartoonLoad.Get("bad"));
        Assert.Same(smile, Tools.GetCartoon("smile"));

        var all = new List<Cartoon>();
        CartoonLoad.GetAllCartoon(all);
        // The list comes sorted by name, and "bad" is not in it.
        Assert.Equal(new[] { "big_eye", "smile" }, all.Select(c => c.name));
    }

    [Fact]
    public void AnimationsSortNumbersFirst()
    {
        var list = new List<Cartoon> { new() { name = "b" }, new() { name = "10" }, new() { name = "2" }, new() { name = "a" } };
        list.Sort(CartoonLoad.Sorted);
        // Numbers compare by value: as text "10" would come before "2".
        Assert.Equal(new[] { "2", "10", "a", "b" }, list.Select(c => c.name));
    }

    [Fact]
    public void TheAtlasRequestHandlerBindsAnAtlasThatLoadsLater()
    {
        SpriteAtlas bound = null;
        SpriteAtlasManager.RequestAtlas("anim", a => bound = a);
        // The error is logged at once because the atlas is not loaded yet, but the request stays
        // open and is answered when the load ends.
        Assert.Contains(_w.Log.Lines, l => l.StartsWith("E tag:anim action:") && l.EndsWith(" assetPath:Assets/Atlas/anim.spriteatlas not find!"));
        _w.StepUntil(() => bound != null);
        Assert.Equal("anim", bound.Tag);
        // The load made for the request holds exactly one reference.
        Assert.Equal(1, AssetManager.GetRequest("Assets/Atlas/anim.spriteatlas").RefCount);
    }
}
