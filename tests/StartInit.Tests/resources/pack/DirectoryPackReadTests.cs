/*
 * Checks a plain folder used as a resource pack, once through the static ResourcesPack and once
 * through DirectoryPackRead directly, and also the empty pack. PackFixture supplies the folder and
 * clears the static state after each case.
 */
using Tarn;

namespace StartInit.Tests.Resources.Pack;

public class DirectoryPackReadTests : IDisposable
{
    readonly PackFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ListsAndFindsFilesByTheirRelativeName(bool trailingSlash)
    {
        string root = _f.Root + "dir";
        Directory.CreateDirectory(root + "/Data");
        File.WriteAllText(root + "/Data/x.txt", "hello");
        File.WriteAllText(root + "/resoruce_config", "2.0");

        // The root must work with and without its final slash; the expected path below has exactly
        // one slash in both cases.
        ResourcesPack.InitExterPath(trailingSlash ? root + "/" : root);

        var names = new List<string>();
        ResourcesPack.EachAllFile(names.Add);
        // Sorted before comparing, so the test doesn't fix the order in which a folder is listed.
        Assert.Equal(new[] { "Data/x.txt", "resoruce_config" }, names.Order(StringComparer.Ordinal));
        Assert.True(ResourcesPack.IsExistFile("Data/x.txt"));
        Assert.Equal("hello", PackFixture.Read("Data/x.txt"));
        Assert.Equal(root + "/Data/x.txt", ResourcesPack.Find("Data/x.txt", out int offset, out int lenght));
        Assert.Equal((0, 5), (offset, lenght));
        Assert.Equal(new Version(2, 0), ResourcesPack.Instance.config.version);
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("Data/../../outside.txt")]
    public void NamesThatLeaveTheRootAreNotFound(string name)
    {
        Directory.CreateDirectory(_f.Root + "dir/Data");
        // From "dir/", both names lead to this existing file, so the empty answers come from the
        // check on the name and not from a missing file.
        File.WriteAllText(_f.Root + "outside.txt", "secret");
        var reader = new DirectoryPackRead(_f.Root + "dir/");
        Assert.False(reader.IsExistFile(name));
        Assert.Null(reader.FindBaseStream(name, out _));
        Assert.Null(reader.Find(name, out _, out _));
    }

    [Fact]
    public void EmptyPackAnswersNothing()
    {
        ResourcesPack.InitEmpty();
        // An empty pack counts as valid although it finds nothing and has no version.
        Assert.True(ResourcesPack.IsVaild);
        Assert.Null(ResourcesPack.FindBaseStream("x"));
        Assert.Null(ResourcesPack.Instance.config.version);
    }
}
