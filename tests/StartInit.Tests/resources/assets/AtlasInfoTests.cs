/*
 * Checks how SpritesLoad.Init reads the pack's atlasinfo index, whether it is broken, missing or
 * repaired. ContentWorld first builds and opens a whole pack. A test then overwrites or deletes
 * the index, calls Init, and looks at the static state in Tools, SpriteAtlasInfo and CartoonLoad.
 * Write, Strs and Ints put the binary form together by hand: a counted string table, then integers
 * that refer to strings by position.
 */
using System.Text;
using Kp;
using QON;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

public sealed class AtlasInfoTests : IDisposable
{
    private readonly ContentWorld _w = new();
    private int _placeholderAsked;

    public AtlasInfoTests()
    {
        // The field initializer has already built the world. These hooks are static, so they are
        // set for each test: a counted call means that Init did not replace the sprite getter.
        Tools.s_get_sprite = n => { _placeholderAsked++; return null; };
        Tools.s_get_cartoon = null;
    }

    public void Dispose() => _w.Dispose();

    private string File_ => Path.Combine(_w.PackDir, "atlasinfo");

    private void Write(Action<BinaryWriter> write)
    {
        // Create truncates, so the index that ContentWorld wrote is replaced whole.
        using var fs = File.Create(File_);
        using var w = new BinaryWriter(fs, Encoding.UTF8);
        write(w);
    }

    private static void Strs(BinaryWriter w, params string[] strings)
    {
        BinaryWRExtensions.Write7BitEncodedInt(w, strings.Length);
        foreach (var s in strings)
        {
            // The length prefix counts UTF-8 bytes, not characters.
            var b = Encoding.UTF8.GetBytes(s);
            BinaryWRExtensions.Write7BitEncodedInt(w, b.Length);
            w.Write(b);
        }
    }

    private static void Ints(BinaryWriter w, params int[] values)
    {
        foreach (var v in values) BinaryWRExtensions.Write7BitEncodedInt(w, v);
    }

    [Theory]
    [InlineData("duplicate-atlas")]
    [InlineData("bad-index")]
    [InlineData("long-int")]
    [InlineData("short")]
    [InlineData("at-without-dot")]
    [InlineData("huge-count")]
    [InlineData("five-bytes")]
    [InlineData("six-bytes")]
    public void AMalformedIndexFailsToTheCallerWithoutInstallingTheGetters(string fault)
    {
        switch (fault)
        {
            // After the strings come two atlases: key 0 with one sprite (string 1), then key 0
            // again with string 2. The two last zeros are empty later sections.
            case "duplicate-atlas": Write(w => { Strs(w, "k", "s1", "s2"); Ints(w, 2, 0, 1, 1, 0, 1, 2, 0, 0); }); break;
            // Sprite index 5 points past a table of one string.
            case "bad-index": Write(w => { Strs(w, "k"); Ints(w, 1, 0, 1, 5, 0, 0); }); break;
            // The sixth byte is one more than a 32-bit integer can take at seven bits a byte.
            case "long-int": Write(w => w.Write(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 })); break;
            // The atlas announces two sprites, but the data ends after one.
            case "short": Write(w => { Strs(w, "k"); Ints(w, 1, 0, 2, 0); }); break;
            case "at-without-dot": Write(w => { Strs(w, "x/a@b"); Ints(w, 0, 0, 1, 0, 4, 4); }); break;
            // An array of 1 << 28 integers would take 1 GiB, so the count has to be checked
            // against the bytes left before allocating.
            case "huge-count": Write(w => { Strs(w, "k"); Ints(w, 1, 0, 1 << 28); }); break;
            // The single three-byte text uses up the data, leaving no atlas count.
            case "five-bytes": Write(w => w.Write(new byte[] { 0x01, 0x03, (byte)'a', (byte)'b', 0x01 })); break;
            // One text that claims 2 GiB.
            case "six-bytes": Write(w => w.Write(new byte[] { 0x01, 0xFF, 0xFF, 0xFF, 0xFF, 0x07 })); break;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Throws wants this exact type, so an EndOfStreamException escaping from the reader would
        // fail the test.
        Assert.Throws<InvalidDataException>(() => SpritesLoad.Init());
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20, "allocated past the bytes there");
        Assert.Null(Tools.GetSprite("a"));
        // The one call comes from the line above: the constructor's hook still answers.
        Assert.Equal(1, _placeholderAsked);
        Assert.Null(Tools.s_get_cartoon);
        if (fault == "duplicate-atlas")
        {
            // Reading stopped at the second key: its sprites were never added.
            Assert.True(SpriteAtlasInfo.HasSprite("s1"));
            Assert.False(SpriteAtlasInfo.HasSprite("s2"));
        }
        if (fault == "huge-count") Assert.Throws<InvalidDataException>(() => SpritesLoad.Init());
    }

    [Fact]
    public void AMissingIndexIsLoggedAndTheGettersAnswerNothing()
    {
        File.Delete(File_);
        SpritesLoad.Init();
        Assert.True(_w.Log.Has("E atlasinfo stream == null"));
        Assert.Null(Tools.GetSprite("a"));
        // Unlike after a malformed index, the getters are installed here, so the null comes from
        // them and the placeholder is not asked.
        Assert.Equal(0, _placeholderAsked);
        Assert.NotNull(Tools.s_get_cartoon);
        Assert.Null(CartoonLoad.Get("smile"));
        Assert.Empty(SpriteAtlasInfo.GetByAssetPath("Assets/Arts/UIData/Images/UIResources/common/a.png"));
    }

    [Fact]
    public void EachReadStartsFromNothingSoABrokenIndexRepairedReadsClean()
    {
        const string atlas = "Assets/Atlas/a.spriteatlas", a = "x/anim_smile_1.png", b = "x/b.png";
        // Broken: the second atlas repeats the key of the first.
        Write(w => { Strs(w, atlas, a, b); Ints(w, 2, 0, 1, 1, 0, 1, 2, 0, 0); });
        Assert.Throws<InvalidDataException>(() => SpritesLoad.Init());
        Assert.True(SpriteAtlasInfo.HasSprite(a));

        // Repaired: two atlases' worth read twice, as a start begun again does.
        Write(w => { Strs(w, atlas, a, b, "Assets/Atlas/b.spriteatlas"); Ints(w, 2, 0, 1, 1, 3, 1, 2, 0, 2, 1, 4, 4, 2, 8, 8); });
        SpritesLoad.Init();
        Assert.NotNull(CartoonLoad.Get("smile"));
        SpritesLoad.Init();
        // One entry after two reads shows that the second replaced the first instead of adding to
        // it.
        Assert.Equal(new[] { a }, SpriteAtlasInfo.GetSpritesByAtlas(atlas));
        Assert.Equal(new[] { "Assets/Atlas/b.spriteatlas" }, SpriteAtlasInfo.GetByAssetPath(b));
        Assert.Equal(b, SpritesLoad.GetAssetPathByName("b"));
        Assert.NotNull(CartoonLoad.Get("smile"));

        // A pack without an index leaves nothing of the one before.
        File.Delete(File_);
        SpritesLoad.Init();
        Assert.False(SpriteAtlasInfo.HasSprite(a));
        Assert.Null(SpritesLoad.GetAssetPathByName("b"));
        Assert.Null(CartoonLoad.Get("smile"));
    }
}
