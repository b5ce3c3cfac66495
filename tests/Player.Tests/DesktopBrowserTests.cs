using System.Diagnostics;

namespace Player.Tests;

/// <summary>Addresses opened in the desktop's browser, through the seam that starts it (no browser is started here).</summary>
public class DesktopBrowserTests : IDisposable
{
    private readonly List<ProcessStartInfo> _started = new();
    private readonly Func<ProcessStartInfo, Process?> _before = DesktopBrowser.Starter;

    public DesktopBrowserTests() => DesktopBrowser.Starter = psi =>
    {
        _started.Add(psi);
        return null;
    };

    public void Dispose() => DesktopBrowser.Starter = _before;

    [Fact]
    public void AnHttpAddressIsHandedToTheDesktopOpener()
    {
        DesktopBrowser.Open("http://127.0.0.1:8642/program/package.zip");

        var psi = Assert.Single(_started);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", psi.FileName);
            Assert.Equal(["http://127.0.0.1:8642/program/package.zip"], psi.ArgumentList);
            Assert.False(psi.UseShellExecute);
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("")]
    public void AnythingElseIsNotOpened(string url)
    {
        DesktopBrowser.Open(url);

        Assert.Empty(_started);
    }
}
