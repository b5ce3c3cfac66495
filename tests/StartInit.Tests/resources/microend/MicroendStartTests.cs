/*
 * Opens the micro-client pack through ResourcesPack.InitMicroend and then loads a bundle through
 * AssetBundleLoad, with a MicroendBed as server and cache. The constructor publishes the content
 * and points the static address and folder settings at the bed; Dispose undoes this in an order
 * that removes the bed last.
 */
using Engine;
using StartInit.Tests.Resources.Assets;
using Tarn;

namespace StartInit.Tests.Resources.Microend;

/// <summary>The micro-client pack as the launcher opens it, over the sample content served by a local server.</summary>
public sealed class MicroendStartTests : IDisposable
{
    /// <summary>
    /// Built by the first instance and kept for the later ones; the bytes are only read after that.
    /// </summary>
    private static List<(string Name, byte[] Data)> s_content;
    private readonly MicroendBed _bed;
    private readonly string _oldUrl;

    public MicroendStartTests()
    {
        s_content ??= BuildContent();
        _bed = new MicroendBed();
        _bed.Publish("1.0.0", s_content.ToArray());
        // Must be read before the next line overwrites it, so that Dispose can put it back.
        _oldUrl = ABServerInfo.current.microend_url;
        ABServerInfo.current.microend_url = _bed.Root;
        ResourcesPack.MicroendOverride = _bed.Local;
        ResourcesPack.LocalBaseOverride = _bed.Dir + "/";
        AssetManager.ResetState();
    }

    public void Dispose()
    {
        // Bundles are unloaded first, since they were opened from files in the folder that the bed
        // deletes at the end.
        AssetBundle.UnloadAllAssetBundles(true);
        AssetManager.ResetState();
        AssetManager.isMicroend = false;
        ResourcesPack.Release();
        ResourcesPack.MicroendOverride = null;
        ResourcesPack.LocalBaseOverride = null;
        ABServerInfo.current.microend_url = _oldUrl;
        _bed.Dispose();
    }

    private static List<(string, byte[])> BuildContent()
    {
        using var world = new ContentWorld();
        var files = Directory.EnumerateFiles(world.PackDir, "*", SearchOption.AllDirectories)
            .Select(f => (Path.GetRelativePath(world.PackDir, f).Replace('\\', '/'), File.ReadAllBytes(f)))
            .OrderBy(f => f.Item1, StringComparer.Ordinal)
            .ToList();
        // Gives the pack its version: the text "1.0.0" is read back below as Version(1, 0, 0).
        files.Add(("resoruce_config", MicroendBed.Bytes("1.0.0\n")));
        return files;
    }

    [Fact]
    public void TheStartFetchesTheSmallFilesAndEachBundleComesWhenFirstLoaded()
    {
        bool ended = false;
        var info = new ResourcesPack.MicroendInitInfo();
        _bed.Start(ResourcesPack.InitMicroend(info, () => ended = true));
        // The instance is there at once but not valid until the routine has ended, so callers must
        // check isVaild and not only for null.
        Assert.NotNull(ResourcesPack.Instance);
        Assert.False(ResourcesPack.Instance.isVaild);
        _bed.RunUntil(() => ended);

        var pack = ResourcesPack.Instance.GetPack<MicroendPack>();
        Assert.NotNull(pack);
        Assert.Equal(new Version(1, 0, 0), ResourcesPack.Instance.config.version);
        int bundles = s_content.Count(f => f.Name.StartsWith("AB/"));
        Assert.True(bundles > 2);
        Assert.Equal(s_content.Count - bundles, info.total);
        Assert.Equal(info.total, info.current);
        Assert.All(s_content.Where(f => f.Name.StartsWith("AB/")), f => Assert.Equal(0, _bed.Server.RequestsFor("m/" + f.Name)));
        Assert.True(File.Exists(_bed.Local + "allassets"));

        AssetManager.isMicroend = true;
        ABManager.Initialize();
        AssetBundle got = null;
        Assert.Null(AssetBundleLoad.GetOrLoad("common.ab", b => got = b, "test"));
        // The bundle is still being downloaded, and that is not counted as loading; with the file
        // in the cache the same call counts 1 at once.
        Assert.Equal(0, AssetBundleLoad.LoadingCount);
        _bed.RunUntil(() => got != null);
        Assert.Equal(1, _bed.Server.RequestsFor("m/AB/common.ab"));
        Assert.True(File.Exists(_bed.Local + "AB/common.ab"));

        // Once local, the next record opens from the file without a download.
        AssetBundleLoad.Release("common.ab", "test");
        // Without this the second request could be met by the bundle still in memory and would not
        // show a load from the cached file.
        AssetBundleLoad.UnloadUnusedAssets();
        got = null;
        AssetBundleLoad.GetOrLoad("common.ab", b => got = b, "test");
        Assert.Equal(1, AssetBundleLoad.LoadingCount);
        _bed.RunUntil(() => got != null);
        Assert.Equal(1, _bed.Server.RequestsFor("m/AB/common.ab"));
    }
}
