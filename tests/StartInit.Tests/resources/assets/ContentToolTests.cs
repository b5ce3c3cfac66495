/*
 * Checks what the content tool produces by reading it back through the runtime. The first tests
 * use the pack that ContentWorld has built and opened: its bundle and atlas indexes, then the
 * pixels of a packed atlas. The others run the archive and bundle commands or ContentBuilder
 * directly, on the sample sources or a small manifest, and inspect the result or the refusal.
 */
using ContentTool;
using Engine;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

public sealed class ContentToolTests : IDisposable
{
    private readonly ContentWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheIndexesNameEveryBundleAtlasAndSpriteSize()
    {
        Assert.Equal("atlas_common.ab", ABManager.GetABNameByAssetPath("Assets/Atlas/common.spriteatlas"));
        Assert.Equal(new[] { "common.ab", "atlas_common.ab" }, ABManager.GetDependencies("ui.ab"));
        // ContentWorld has initialized the bundle index but not the sprite one, so the atlas
        // queries below need this call.
        Kp.SpritesLoad.Init();
        Assert.Equal(new[] { "Assets/Atlas/common.spriteatlas" }, SpriteAtlasInfo.GetByAssetPath("Assets/Tarn/ui/Login.prefab"));
        Assert.Equal(new[] { "Assets/Arts/UIData/Images/UIResources/common/a.png", "Assets/Arts/UIData/Images/UIResources/common/b.png" },
            SpriteAtlasInfo.GetSpritesByAtlas("Assets/Atlas/common.spriteatlas"));
        Assert.True(SpriteAtlasInfo.HasSprite("Assets/Arts/UIData/lang/en/a.png"));
        // A path without atlases gives the shared Empty instance, not null, so callers can loop
        // over the answer without a check.
        Assert.Same(SpriteAtlasInfo.Empty, SpriteAtlasInfo.GetByAssetPath("Assets/Tarn/data/hello.txt"));
        Assert.Equal((7, 6), (Kp.SpritesLoad.Get("anim_big_eye_1").width, Kp.SpritesLoad.Get("anim_big_eye_1").height));
    }

    [Fact]
    public void PackedSpritesKeepTheirPixelsAndDoNotOverlap()
    {
        var r = AssetManager.Load<SpriteAtlas>("Assets/Atlas/anim.spriteatlas", null);
        _w.StepUntil(() => r.isDone);
        var atlas = (SpriteAtlas)r.asset;
        // GetSprites fills an array that the caller has sized from SpriteCount.
        var sprites = new Sprite[atlas.SpriteCount];
        atlas.GetSprites(sprites);
        Assert.Equal(6, sprites.Length);
        foreach (var s in sprites)
        {
            foreach (var o in sprites)
                if (!ReferenceEquals(s, o) && ReferenceEquals(s.Texture, o.Texture)) Assert.False(s.Rect.Overlaps(o.Rect), s.Name + " overlaps " + o.Name);
            // Each sample image is one colour: every pixel of the sprite's rectangle has it.
            var tex = s.Texture;
            var first = tex.GetPixel((int)s.Rect.x, (int)s.Rect.y);
            // The far corner is inside the rectangle: with x 2 and width 7 it is column 8, hence
            // the -1. A neighbour written over either corner would show up as a different colour.
            var last = tex.GetPixel((int)(s.Rect.x + s.Rect.width - 1), (int)(s.Rect.y + s.Rect.height - 1));
            Assert.Equal(first, last);
            Assert.Equal(1f, first.a);
        }
        // Two frames must differ in colour, otherwise an atlas filled with one colour would pass
        // the loop above.
        Assert.NotEqual(atlas.GetSprite("anim_smile_1").Texture.GetPixel((int)atlas.GetSprite("anim_smile_1").Rect.x, (int)atlas.GetSprite("anim_smile_1").Rect.y),
            atlas.GetSprite("anim_smile_2").Texture.GetPixel((int)atlas.GetSprite("anim_smile_2").Rect.x, (int)atlas.GetSprite("anim_smile_2").Rect.y));
    }

    [Fact]
    public void TheContentCommandWritesOneArchive()
    {
        string src = Path.Combine(ContentWorld.RepoRoot(), "samples", "TestContent");
        // The out folder does not exist yet, so the command has to create it.
        string archive = Path.Combine(_w.Dir, "out", "content.awb");
        var output = new StringWriter();
        Assert.Equal(0, new ContentCommand().Run(new[] { src, archive }, output, new StringWriter()));
        var a = new Archive(archive, 0);
        a.InitDefault();
        var names = a.fileItems.Select(f => f.name).ToList();
        // Closed before Dispose deletes the folder that holds the archive.
        a.Close();
        Assert.Contains("allassets", names);
        Assert.Contains("atlasinfo", names);
        Assert.Contains("AB/ui.ab", names);
        Assert.Contains("AB/atlas_lang_en.ab", names);
    }

    [Fact]
    public void TheBundleCommandWritesOneBundleThatOpensFromMemory()
    {
        string src = Path.Combine(ContentWorld.RepoRoot(), "samples", "TestContent");
        string file = Path.Combine(_w.Dir, "out", "login.prefab");
        // The arguments are the source root, the output file, then the asset folders to pack.
        Assert.Equal(0, new BundleBuildCommand().Run(new[] { src, file, "Assets/Tarn/ui", "Assets/Shaders" }, new StringWriter(), new StringWriter()));
        var bundle = AssetBundle.LoadFromMemory(File.ReadAllBytes(file));
        // The prefab is found by its bare name, without folder or extension.
        Assert.NotNull(bundle.LoadAsset<Template>("Login"));
        Assert.Equal(2, bundle.LoadAllAssets(typeof(Shader)).Length);
        bundle.Unload(true);
    }

    [Fact]
    public void AManifestPathOutsideTheSourceRootIsRefused()
    {
        string src = Path.Combine(_w.Dir, "evil");
        Directory.CreateDirectory(src);
        // Two steps up from the evil folder lead out of the source root.
        File.WriteAllText(Path.Combine(src, "content.txt"), "bundle x.ab\n  add ../../etc\n");
        // Throws wants exactly ArgumentException, so an error about a folder that was not found
        // would not pass for a refusal.
        Assert.Throws<ArgumentException>(() => new ContentBuilder(src).Build());
    }
}
