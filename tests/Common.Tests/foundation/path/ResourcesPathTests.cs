/*
 * Checks the folder roots of ResourcesPath and the choice of Android package that assets are read
 * from. The package test builds a small install folder on disk and compares the resolved pair with
 * and without the asset pack beside the base package.
 */
using Common.Tests.Infrastructure;

namespace Common.Tests.Foundation.PathRoots;

public class ResourcesPathTests
{
    [Fact]
    public void FolderRootsEndWithASlashAndNestUnderLocalStorage()
    {
        // Callers append names directly to these roots, as the "Data/" check below does, so a lost
        // trailing slash would merge two path parts.
        Assert.All(new[] { ResourcesPath.LocalBasePath, ResourcesPath.LocalTempPath, ResourcesPath.MicroendPath, ResourcesPath.LocalDataPath, ResourcesPath.WritePath, ResourcesPath.streamingAssetsPath },
            p => Assert.EndsWith("/", p));
        Assert.Equal(ResourcesPath.LocalBasePath + "Data/", ResourcesPath.LocalDataPath);
        Assert.Equal(ResourcesPath.LocalBasePath + "Microend/", ResourcesPath.MicroendPath);
        Assert.Equal(ResourcesPath.LocalBasePath, ResourcesPath.WritePath);
        Assert.Equal(ResourcesPath.dataPath + "/../", ResourcesPath.projectPath);
        Assert.Equal("Android", ResourcesPath.PlatformKey);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheInstallTimeAssetPackIsUsedOnlyWhenItExists(bool packExists)
    {
        using var dir = new TempDir();
        var data = dir["app/base.apk"];
        Directory.CreateDirectory(dir["app"]);
        File.WriteAllText(data, "");
        if (packExists) File.WriteAllText(dir["app/split_install_time_asset_pack.apk"], "");

        // With the pack present, both results move to it: the package path becomes the split file,
        // and the assets path is that file plus "!/assets/". Without it both inputs come back as
        // given.
        var (d, s) = ResourcesPath.ResolvePackage(data, data + "!/assets/");
        var expected = packExists ? dir["app/split_install_time_asset_pack.apk"] : data;
        Assert.Equal(expected, d);
        Assert.Equal(expected + "!/assets/", s);
    }
}
