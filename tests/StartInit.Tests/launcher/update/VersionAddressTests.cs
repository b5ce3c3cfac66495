/*
 * Pins how a version file's address is derived: the text before the last dot, even one in a folder
 * name, plus .version.txt, and null when there is no dot.
 */
namespace StartInit.Tests.Launcher.Update;

public class VersionAddressTests
{
    [Theory]
    [InlineData("http://h/r/full.awb", "http://h/r/full.version.txt")]
    [InlineData("http://h/r1.2/full", "http://h/r1.version.txt")]
    [InlineData("nodot", null)]
    [InlineData("", null)]
    public void TheVersionFileSitsAtTheAddressUpToItsLastDot(string url, string expected)
        => Assert.Equal(expected, Tarn.StartInit.VersionAddress(url));
}
