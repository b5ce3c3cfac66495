/*
 * Checks which entry names count as staying inside their folder, and that EntryName.IsSafe and
 * EntryName.Check agree on each one.
 */
namespace Tarn.Tests.Resources.Archive_;

public class EntryNameTests
{
    /// <summary>
    /// Only names with a colon as their second character depend on the platform, since Windows
    /// reads "C:x" as a drive; in "dir/a:b" the colon comes later and passes. Dots are refused only
    /// as a whole segment, so "..d" and "e.." are fine.
    /// </summary>
    [Theory]
    [InlineData("a", true, true)]
    [InlineData("Data/中文.txt", true, true)]
    [InlineData("a/b.c/..d/e..", true, true)]
    [InlineData(".hidden/x", true, true)]
    [InlineData("a:b", true, false)]
    [InlineData("C:x", true, false)]
    [InlineData("C:/x", true, false)]
    [InlineData("dir/a:b", true, true)]
    [InlineData("", false, false)]
    [InlineData(".", false, false)]
    [InlineData("..", false, false)]
    [InlineData("./a", false, false)]
    [InlineData("a/.", false, false)]
    [InlineData("a/../b", false, false)]
    [InlineData("/a", false, false)]
    [InlineData("a\\b", false, false)]
    [InlineData("a\0b", false, false)]
    public void ANameIsSafeWhenItStaysInsideItsFolderAndNamesAFile(string name, bool offWindows, bool onWindows)
    {
        bool expected = OperatingSystem.IsWindows() ? onWindows : offWindows;
        Assert.Equal(expected, EntryName.IsSafe(name));
        if (expected)
            EntryName.Check(name);
        else
            Assert.Throws<InvalidDataException>(() => EntryName.Check(name));
    }
}
